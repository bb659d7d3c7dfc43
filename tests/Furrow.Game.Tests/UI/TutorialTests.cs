/*
 * Checks how tutorial steps follow one another through the pop-up's close button. Chain builds a
 * pop-up service, a manager and the steps from a comma-separated list of orders, then runs a frame
 * so the first step can show. Each press should move the manager to the step with the next order,
 * until an order is missing. The last test covers steps that wake with no manager present.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.PopUpSystem;

namespace Furrow.Game.Tests.UI;

public sealed class TutorialTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A pop-up service, a manager and one step per order (explanation "e" + its place in the list), woken together.</summary>
    private (PopUpSystem popUp, TutorialManager manager) Chain(string orders)
    {
        // Everything is created in one Build call so that the steps wake with the manager already
        // there; a step that wakes without one is not registered.
        var built = _host.Build(() =>
        {
            var popUp = PopUpSystem.Create();
            var manager = new GameObject("Tutorial").AddComponent<TutorialManager>();
            var list = orders.Split(',', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < list.Length; i++)
            {
                var step = new GameObject("Step" + i).AddComponent<Tutorial>();
                step.order = int.Parse(list[i]);
                // The text follows the place in the list and not the order, so "1,0,0" makes e0
                // with order 1 and both e1 and e2 with order 0.
                step.explanation = "e" + i;
            }
            return (popUp, manager);
        });
        _host.Step();
        return built;
    }

    /// <summary>
    /// Order 0 is titled INFO and later ones WELCOME. In "1,0,0" the first of the two steps with
    /// order 0 wins, so e1 shows, then e0. "0,1,3" ends after the second press as there is no order
    /// 2, and "1,2" never starts.
    /// </summary>
    [Theory]
    [InlineData("0,1,2", 0, "INFO", "e0")]
    [InlineData("0,1,2", 1, "WELCOME", "e1")]
    [InlineData("0,1,2", 2, "WELCOME", "e2")]
    [InlineData("0,1,2", 3, null, null)]
    [InlineData("0,1,3", 1, "WELCOME", "e1")]
    [InlineData("0,1,3", 2, null, null)]
    [InlineData("1,0,0", 0, "INFO", "e1")]
    [InlineData("1,0,0", 1, "WELCOME", "e0")]
    [InlineData("1,2", 0, null, null)]
    public void Each_close_press_shows_the_next_order_and_the_chain_stops_at_a_gap(string orders, int presses, string? title, string? explanation)
    {
        var (popUp, manager) = Chain(orders);
        for (int i = 0; i < presses; i++) Assert.True(_host.Click(popUp.closeUiButton!), "press " + (i + 1) + " reached the close button");
        // A null explanation marks the rows where the chain has ended or never began.
        if (explanation is null)
        {
            Assert.False(popUp.IsShown);
            Assert.Null(manager.Current);
            return;
        }
        Assert.True(popUp.IsShown);
        Assert.Equal(title, popUp.ShownTitle);
        Assert.Equal(explanation, popUp.ShownMessage);
        Assert.Equal(explanation, manager.Current?.explanation);
    }

    [Fact]
    public void Once_the_chain_has_run_out_the_close_button_only_hides_and_a_new_start_shows_step_0_again()
    {
        var (popUp, manager) = Chain("0");
        _host.Click(popUp.closeUiButton!);
        Assert.False(popUp.IsShown);
        // The pop-up is shown directly, with no current step, so this press must hide it without
        // moving any chain on.
        popUp.Show();
        _host.Click(popUp.closeUiButton!);
        Assert.False(popUp.IsShown);
        Assert.Null(manager.Current);

        manager.SetNextTutorial(0);
        Assert.True(popUp.IsShown);
        Assert.Equal("e0", popUp.ShownMessage);
    }

    [Fact]
    public void Without_a_manager_steps_are_not_registered_and_each_lookup_is_logged()
    {
        _host.Build(() => new GameObject("Lonely").AddComponent<Tutorial>());
        Assert.Null(TutorialManager.Instance);
        // One of the two lines comes from the read of Instance just above, the other from the lone
        // step, so another read before this check would change the count.
        Assert.Equal(2, _host.Log.Lines.Count(l => l.Message == "There are not tutorial manager"));

        var manager = _host.Build(() => new GameObject("Late").AddComponent<TutorialManager>());
        Assert.Same(manager, TutorialManager.Instance);
        // A manager made later does not collect steps that woke before it.
        Assert.Empty(manager.tutorials);
    }
}
