/*
 * Checks the click event of a button: which listeners a removal affects, when a change made during
 * a click takes effect, and what an exception does to the remaining listeners. Most tests click
 * through the fixture's host and record the calls in order; one uses a bare event without a
 * button. The action given to CreateButton counts as persistent wiring, while AddListener adds
 * run-time listeners.
 */
using System.Numerics;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class ButtonListenerTests : UiFixture
{
    [Fact]
    public void RemoveAllListeners_keeps_the_scene_wiring_and_drops_only_runtime_listeners()
    {
        var calls = new List<string>();
        var b = UIFactory.CreateButton(canvas, "Close", "CLOSE", Vector2.Zero, new Vector2(200, 60), () => calls.Add("scene"));
        b.onClick.AddListener(() => calls.Add("old"));

        // The re-binding protocol: clear run-time listeners, add the one needed.
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => calls.Add("new"));

        Assert.True(host.Click(b));
        // "old" must be gone, and "scene" comes first because the wiring runs before the run-time
        // listeners.
        Assert.Equal(new[] { "scene", "new" }, calls);
        Assert.Equal(1, b.onClick.GetPersistentEventCount());
        Assert.Equal(1, b.onClick.runtimeListenerCount);
    }

    [Fact]
    public void RemoveListener_removes_one_registration_and_ignores_unknown_listeners()
    {
        int n = 0;
        Action count = () => n++;
        var ev = new Button.ButtonClickedEvent();
        ev.AddListener(count);
        ev.AddListener(count);
        // A new lambda is not equal to a registered delegate, so nothing matches. Had it been
        // added instead, n would end above 100.
        ev.RemoveListener(() => n += 100); // never added: harmless
        ev.RemoveListener(count);
        ev.Invoke();
        // Two registrations less one leave a single call; 0 would mean that removal took both.
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_listener_that_rebinds_its_own_button_takes_effect_from_the_next_click()
    {
        var calls = new List<string>();
        var b = MakeButton("OK", Vector2.Zero, new Vector2(200, 60));
        b.onClick.AddListener(() =>
        {
            calls.Add("first");
            // Runs while the click is still being delivered, so it changes the list that is being
            // called.
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => calls.Add("second"));
        });
        b.onClick.AddListener(() => calls.Add("sibling"));

        host.Click(b);
        host.Click(b);

        // The sibling still runs in the click that removed it (snapshot), then the new binding alone.
        Assert.Equal(new[] { "first", "sibling", "second" }, calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        int after = 0;
        var b = MakeButton("B", Vector2.Zero, new Vector2(200, 60));
        // Registered first on purpose: the counter below can only reach 1 if the calls go on after
        // the exception.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => after++);
        host.Click(b);
        Assert.Equal(1, after);
        Assert.True(host.Log.Contains("boom"));
    }
}
