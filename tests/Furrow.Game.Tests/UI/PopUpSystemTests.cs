/*
 * Checks the pop-up panel's staging: SetTitle and SetMessage hold text back until Show puts it on
 * the panel, and Show or Hide clears what was staged, so missing parts fall back to "INFO" and
 * "INFO PANEL". The constructor builds one panel, which becomes the registered
 * PopUpSystem.Instance. The other tests cover that registration, and the close button pressed by
 * key or by pointer.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.PopUpSystem;

namespace Furrow.Game.Tests.UI;

public sealed class PopUpSystemTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly PopUpSystem _popUp;

    public PopUpSystemTests()
    {
        _popUp = _host.Build(() => PopUpSystem.Create());
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps: "T:x" stages a title, "M:x" a message, "show" and "hide" as named. After the steps the panel shows
    /// the expected title and message (checked only when it is up).
    /// </summary>
    [Theory]
    [InlineData("T:A M:B show", "A", "B")]
    [InlineData("T:A M:B show show", "INFO", "INFO PANEL")]
    [InlineData("T:A hide show", "INFO", "INFO PANEL")]
    [InlineData("M:B show", "INFO", "B")]
    [InlineData("T:A show", "A", "INFO PANEL")]
    [InlineData("show T:A M:B", "INFO", "INFO PANEL")]
    [InlineData("M:first show M:second", "INFO", "first")]
    [InlineData("T:A show hide T:C show", "C", "INFO PANEL")]
    public void Staged_text_reaches_the_panel_only_at_the_next_show_and_a_hide_discards_it(string steps, string title, string message)
    {
        // Steps are split at spaces, so a staged text must be a single word, and whatever is not
        // show, hide or "T:" is taken as a message. In "T:A M:B show show" the first show uses up
        // A and B, so the second puts up the defaults.
        foreach (var step in steps.Split(' '))
        {
            if (step == "show") _popUp.Show();
            else if (step == "hide") _popUp.Hide();
            else if (step.StartsWith("T:")) _popUp.SetTitle(step[2..]);
            else _popUp.SetMessage(step[2..]);
        }
        Assert.True(_popUp.IsShown);
        Assert.Equal(title, _popUp.ShownTitle);
        Assert.Equal(message, _popUp.ShownMessage);
    }

    [Fact]
    public void Setters_chain_through_the_registered_service_and_the_first_live_one_wins()
    {
        var second = _host.Build(() => PopUpSystem.Create());
        Assert.Same(_popUp, PopUpSystem.Instance);
        // The setter returns the registered panel and not the one it was called on, so a chained
        // Show opens the registered one.
        Assert.Same(_popUp, second.SetTitle("A"));
        // The message is staged on the unused copy; the registered service shows its own staging.
        second.SetMessage("B")?.Show();
        Assert.True(_popUp.IsShown);
        Assert.Equal("INFO PANEL", _popUp.ShownMessage);
        Assert.False(second.IsShown);

        EngineObject.Destroy(_popUp.gameObject);
        _host.Step();
        // The second panel is still alive but does not move up into the empty slot; the next one
        // created takes it.
        Assert.Null(PopUpSystem.Instance);
        var third = _host.Build(() => PopUpSystem.Create());
        Assert.Same(third, PopUpSystem.Instance);
    }

    [Fact]
    public void Hide_leaves_the_labels_and_the_close_binding_alone()
    {
        int presses = 0;
        _popUp.SetMessage("NOT ENOUGH MONEY")?.Show();
        // Clears the button and adds one listener, so the count of 1 after Hide shows that Hide
        // neither removes bindings nor adds its own.
        _popUp.closeUiButton!.onClick.RemoveAllListeners();
        _popUp.closeUiButton.onClick.AddListener(() => presses++);
        _popUp.Hide();
        Assert.False(_popUp.IsShown);
        Assert.Equal("NOT ENOUGH MONEY", _popUp.ShownMessage);
        Assert.Equal(1, _popUp.closeUiButton.onClick.runtimeListenerCount);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Escape)]
    public void Enter_and_Esc_press_the_close_button_once_while_the_panel_is_up(KeyCode key)
    {
        int presses = 0;
        _popUp.SetMessage("NOT ENOUGH MONEY")?.Show();
        // The listener closes the panel itself, as a caller's binding would. The second tap then
        // meets a hidden panel and must not count as a press.
        _popUp.closeUiButton!.onClick.AddListener(() => { presses++; PopUpSystem.Instance?.Hide(); });
        _host.TapKey(key);
        Assert.Equal(1, presses);
        Assert.False(_popUp.IsShown);
        _host.TapKey(key);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void The_close_button_is_pressed_with_the_pointer_too()
    {
        int presses = 0;
        _popUp.Show();
        // Added after Show, so the count does not depend on what showing the panel does to the
        // button's listeners.
        _popUp.closeUiButton!.onClick.AddListener(() => presses++);
        Assert.True(_host.Click(_popUp.closeUiButton));
        Assert.Equal(1, presses);
    }
}
