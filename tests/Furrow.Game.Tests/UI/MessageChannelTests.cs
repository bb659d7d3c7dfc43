/*
 * Covers the static message channel that joins game code to its pop-up views: writing PopUpText
 * raises TextChange for labels and the message box, and writing ButtonClick raises the OK event
 * for whoever listens. Label builds a text with a PopUpText component and steps the host so the
 * component has started before a message is sent. The last test runs the whole round trip, from
 * message to shown box to OK to hidden box.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Game.UI;

namespace Furrow.Game.Tests.UI;

public sealed class MessageChannelTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private Text Label(string sceneText)
    {
        var label = _host.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            var t = UIFactory.CreateText(canvas, "Label", sceneText, default, new(300, 40));
            // The component gets its target text inside the build callback, before the step below
            // runs its start-up.
            t.gameObject.AddComponent<PopUpText>().text = t;
            return t;
        });
        _host.Step();
        return label;
    }

    [Fact]
    public void A_label_takes_each_new_message_once_and_a_late_label_keeps_its_scene_text_until_the_next()
    {
        int raised = 0;
        PopUpScriptable.TextChange += () => raised++;
        var early = Label("scene");
        PopUpScriptable.PopUpText = "WRONG VEHICLE";
        // The second write holds the same text and raises nothing, so the count stays at 1.
        PopUpScriptable.PopUpText = "WRONG VEHICLE";
        Assert.Equal(1, raised);
        Assert.Equal("WRONG VEHICLE", early.text);

        // The channel already holds "WRONG VEHICLE" when this label starts, but a label reacts to
        // changes and does not read the current value, so its scene text stays.
        var late = Label("late scene");
        Assert.Equal("late scene", late.text);
        PopUpScriptable.PopUpText = "NO WORK FOR THIS VEHICLE";
        Assert.Equal(2, raised);
        Assert.Equal("NO WORK FOR THIS VEHICLE", late.text);

        // The destroyed label must no longer react: the next message still has to reach the living
        // one without failing on the dead one.
        EngineObject.Destroy(early.gameObject);
        _host.Step();
        PopUpScriptable.PopUpText = "WRONG VEHICLE";
        Assert.Equal("WRONG VEHICLE", late.text);
    }

    [Fact]
    public void Writing_ButtonClick_raises_the_OK_event_without_keeping_the_value()
    {
        int clicks = 0;
        PopUpScriptable.EventOnCliclOk listener = () => clicks++;
        PopUpScriptable.ButtonClick = null; // no listener: nothing happens
        PopUpScriptable.onCliclEvent += listener;
        // The same delegate is added twice and so runs twice per write. Removing it once leaves
        // one entry, which takes the count from 2 to 3.
        PopUpScriptable.onCliclEvent += listener;
        PopUpScriptable.ButtonClick = null;
        Assert.Equal(2, clicks);
        PopUpScriptable.onCliclEvent -= listener;
        PopUpScriptable.ButtonClick = null;
        Assert.Equal(3, clicks);
        // Writing is a signal and stores nothing, so reading the property back gives null.
        Assert.Null(PopUpScriptable.ButtonClick);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("enter")]
    public void The_message_box_appears_with_a_message_and_OK_raises_the_event_and_dismisses_it(string press)
    {
        var box = _host.Build(() => PopUpMessageBox.Create());
        _host.Step();
        Assert.False(box.IsShown);
        Assert.Same(box.ok, PopUpScriptable.okButton);
        Assert.Same(box.box, PopUpScriptable.popUpBox);

        // What the coupling does with a field that has no work for the vehicle: a message, and an OK listener that
        // re-binds the OK button to hide the box.
        int heard = 0;
        PopUpScriptable.PopUpText = "NO WORK FOR THIS VEHICLE";
        PopUpScriptable.onCliclEvent += () =>
        {
            heard++;
            // Dropping the button's listeners also removes the binding that raised this event. The
            // second OK at the end still has to be heard, so showing the box again must restore
            // that binding.
            PopUpScriptable.okButton!.onClick.RemoveAllListeners();
            PopUpScriptable.okButton.onClick.AddListener(() => PopUpScriptable.popUpBox!.SetActive(false));
        };
        Assert.True(box.IsShown);
        Assert.Contains("NO WORK FOR THIS VEHICLE", _host.ShownTexts());

        // Both presses must take the same path: the event is heard once and the box is hidden,
        // whether OK comes from the pointer or from Return.
        if (press == "click") Assert.True(_host.Click(box.ok!));
        else _host.TapKey(KeyCode.Return);
        Assert.Equal(1, heard);
        Assert.False(box.IsShown);

        // The same message again shows the box again.
        PopUpScriptable.PopUpText = "NO WORK FOR THIS VEHICLE";
        Assert.True(box.IsShown);
        _host.Click(box.ok!);
        Assert.Equal(2, heard);
        Assert.False(box.IsShown);
    }
}
