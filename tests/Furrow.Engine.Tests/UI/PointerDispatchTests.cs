/*
 * Exercises how pointer and key input reaches UI widgets, by driving a simulated host at fixed
 * screen positions and checking which listeners ran. A test builds widgets around the canvas
 * centre, then calls PressAt, MoveMouse, ReleasePointer or the combined ClickAt, and reads
 * counters, selection states or EventSystem queries. Small probe behaviours record what a script
 * sees in its own Update, which pins the order of UI events and frame updates. The host and canvas
 * come from UiFixture, and xUnit builds a new instance for every test, so widgets do not carry
 * over between tests.
 */
using System.Numerics;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class PointerDispatchTests : UiFixture
{
    // At 1280 × 720 the canvas scale is 1 and its centre is (640, 360).
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        // Button A spans x 365 to 515 and button B x 765 to 915, both centred on y 360. The first
        // gesture presses at 440 and releases at 840, so each button sees just half of a click and
        // neither counter may move.
        int a = 0, b = 0;
        var left = MakeButton("A", new Vector2(-200, 0), new Vector2(150, 80));
        var right = MakeButton("B", new Vector2(200, 0), new Vector2(150, 80));
        left.onClick.AddListener(() => a++);
        right.onClick.AddListener(() => b++);

        host.PressAt(Centre.X - 200, Centre.Y);
        host.MoveMouse(Centre.X + 200, Centre.Y);
        host.ReleasePointer();
        Assert.Equal((0, 0), (a, b));

        // Leaving the button and coming back before the release still clicks it.
        host.PressAt(Centre.X - 200, Centre.Y);
        // The point (10, 10) lies outside both buttons. Step runs a frame with the pointer there,
        // so the departure is really processed before the pointer returns.
        host.MoveMouse(10, 10);
        host.Step();
        host.MoveMouse(Centre.X - 200, Centre.Y);
        host.ReleasePointer();
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void Hiding_a_button_between_press_and_release_cancels_the_click()
    {
        int n = 0;
        var b = MakeButton("B", Vector2.Zero, new Vector2(200, 100));
        b.onClick.AddListener(() => n++);
        host.PressAt(Centre.X, Centre.Y);
        // The button vanishes while it holds the press, so the release at the same spot must not
        // complete a click.
        b.gameObject.SetActive(false);
        host.ReleasePointer();
        Assert.Equal(0, n);

        b.gameObject.SetActive(true);
        // A button that was hidden while pressed must come back as Normal. The full click that
        // follows shows that the cancelled press left nothing behind to block later ones.
        Assert.Equal(SelectionState.Normal, b.currentSelectionState);
        host.Click(b);
        Assert.Equal(1, n);

        // Disabled mid-press, and a release the window never reported: no click, no button stuck pressed.
        host.PressAt(Centre.X, Centre.Y);
        b.enabled = false;
        host.ReleasePointer();
        b.enabled = true;
        Assert.NotEqual(SelectionState.Pressed, b.currentSelectionState);
        host.PressAt(Centre.X, Centre.Y);
        // Clearing the key directly skips ReleasePointer, so the press on the button is left
        // without its matching release. The next press at (5, 5) is far from the button, which
        // spans x 540 to 740, and must clear the old pressed state.
        host.Input.SetKey(KeyCode.Mouse0, false); // lost between frames...
        host.PressAt(5, 5);                       // ...then a press elsewhere
        host.ReleasePointer();
        Assert.NotEqual(SelectionState.Pressed, b.currentSelectionState);
        // The count is still the 1 from the complete click above; neither broken gesture added to
        // it.
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_click_on_a_child_graphic_reaches_the_button_and_runs_before_Update()
    {
        bool clicked = false;
        var b = MakeButton("B", Vector2.Zero, new Vector2(200, 100));
        b.onClick.AddListener(() => clicked = true);
        // The icon is a child of the button and covers its centre, so the pointer hits the icon
        // first. The click has to travel up to the parent button to be counted.
        var icon = UIFactory.CreateImage(b, "Icon", Vector2.Zero, new Vector2(40, 40));
        Assert.True(icon.raycastTarget);
        var probe = new GameObject("Probe").AddComponent<UpdateProbe>();
        probe.check = () => clicked;

        host.ClickAt(Centre.X, Centre.Y); // press frame, then release frame
        // The probe takes one sample per frame. It reads false in the press frame and already true
        // in the release frame, so onClick must have run before Update within that same frame.
        Assert.Equal(new[] { false, true }, probe.seen);
    }

    /// <summary>
    /// Samples a condition once per Update, so a test can tell in which frame the condition first
    /// held. The test replaces check before any frame runs; until then it reports false.
    /// </summary>
    private sealed class UpdateProbe : Behaviour
    {
        public Func<bool> check = () => false;
        public readonly List<bool> seen = new();
        private void Update() => seen.Add(check());
    }

    [Fact]
    public void The_topmost_widget_takes_the_click()
    {
        var hits = new List<string>();
        // At y 360 Popup spans x 590 to 690, Under 490 to 790 and Later 690 to 790. Under
        // therefore lies beneath both of the others, and clicks at 640, 740 and 520 reach Popup,
        // Later and Under in turn.
        var lowCanvas = canvas;
        var high = UIFactory.CreateCanvas("Popups", sortingOrder: 10);
        // Created first but on the higher canvas: still on top.
        var popup = MakeButton("Popup", Vector2.Zero, new Vector2(100, 100), high);
        var under = MakeButton("Under", Vector2.Zero, new Vector2(300, 300), lowCanvas);
        // Created after Under on the same canvas, so it is the later sibling and wins where the
        // two overlap.
        var laterSibling = MakeButton("Later", new Vector2(100, 0), new Vector2(100, 100), lowCanvas);
        popup.onClick.AddListener(() => hits.Add("popup"));
        under.onClick.AddListener(() => hits.Add("under"));
        laterSibling.onClick.AddListener(() => hits.Add("later"));

        host.ClickAt(Centre.X, Centre.Y);
        host.ClickAt(Centre.X + 100, Centre.Y);
        host.ClickAt(Centre.X - 120, Centre.Y);
        Assert.Equal(new[] { "popup", "later", "under" }, hits);

        // Reordering the siblings brings the big one on top.
        under.transform.SetAsLastSibling();
        // At x 740 Under and Later overlap but Popup does not reach, so sibling order alone
        // decides this click.
        host.ClickAt(Centre.X + 100, Centre.Y);
        Assert.Equal("under", hits[^1]);
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_click_and_does_nothing()
    {
        int front = 0, back = 0;
        var behind = MakeButton("Behind", Vector2.Zero, new Vector2(300, 300));
        // Lies in front of Behind and wholly inside it, so a click that fell through the locked
        // button would show up in the back counter.
        var locked = MakeButton("Locked", Vector2.Zero, new Vector2(100, 100));
        behind.onClick.AddListener(() => back++);
        locked.onClick.AddListener(() => front++);
        locked.interactable = false;

        host.Click(locked);
        Assert.Equal((0, 0), (front, back));
        Assert.Equal(SelectionState.Disabled, locked.currentSelectionState);

        // A canvas group that forbids interaction does the same to everything under it.
        locked.interactable = true;
        var group = locked.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        host.Click(locked);
        Assert.Equal((0, 0), (front, back));

        // Lifting the group's ban is enough to make the button work again, and the click still
        // goes to the front button alone.
        group.interactable = true;
        host.Click(locked);
        Assert.Equal((1, 0), (front, back));
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_let_clicks_through()
    {
        int n = 0;
        var b = MakeButton("Under", Vector2.Zero, new Vector2(200, 200));
        b.onClick.AddListener(() => n++);
        // Made after the button and larger than it, so the cover takes the hit at the centre. It
        // has no click listener, yet it blocks the button and counts as UI under the pointer.
        var cover = UIFactory.CreatePanel(canvas, "Cover", Vector2.Zero, new Vector2(400, 400));

        host.ClickAt(Centre.X, Centre.Y);
        Assert.Equal(0, n);
        Assert.True(EventSystem.IsPointerOverUI());

        cover.raycastTarget = false;
        host.ClickAt(Centre.X, Centre.Y);
        Assert.Equal(1, n);

        // A canvas group that does not block raycasts lets its subtree be clicked through too.
        cover.raycastTarget = true;
        cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.ClickAt(Centre.X, Centre.Y);
        Assert.Equal(2, n);
    }

    [Fact]
    public void Hidden_disabled_and_destroyed_widgets_take_no_hits()
    {
        int n = 0;
        var b = MakeButton("B", Vector2.Zero, new Vector2(200, 200));
        b.onClick.AddListener(() => n++);

        // Click reports whether the widget could be clicked: false while its object is inactive,
        // true once everything is switched back on.
        b.gameObject.SetActive(false);
        Assert.False(host.Click(b));
        b.gameObject.SetActive(true);
        canvas.enabled = false;
        // With the whole canvas disabled the button is not hit, so the pointer does not count as
        // over the UI either.
        host.ClickAt(Centre.X, Centre.Y);
        Assert.False(EventSystem.IsPointerOverUI());
        canvas.enabled = true;
        // Here the game object stays active and just the Button component is off. The test asks
        // only that no click is counted, not whether the pointer is over the UI.
        b.enabled = false;
        host.ClickAt(Centre.X, Centre.Y);
        Assert.Equal(0, n);
        b.enabled = true;
        Assert.True(host.Click(b));
        Assert.Equal(1, n);

        EngineObject.Destroy(b.gameObject);
        // A frame passes between the destroy and the click, after which the spot must be empty for
        // the hit test.
        host.Step();
        host.ClickAt(Centre.X, Centre.Y);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Pointer_over_ui_follows_the_pointer_and_the_hit_area()
    {
        // Anchored to the bottom left at offset (0, 0), the panel covers x 0 to 200 and y 0 to 100
        // in screen units, with y growing upwards.
        var panel = UIFactory.CreatePanel(canvas, "Panel", new Vector2(0, 0), new Vector2(200, 100), anchor: AnchorPreset.BottomLeft);
        host.MoveMouse(100, 50);
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        // Half a unit inside the top right corner is still a hit, while x = 200 below is not: the
        // area includes its low edge and excludes its high one.
        host.MoveMouse(199.5f, 99.5f);
        Assert.True(EventSystem.IsPointerOverUI());
        host.MoveMouse(200, 50); // the right edge belongs to whatever lies beyond
        Assert.False(EventSystem.IsPointerOverUI());
        Assert.NotNull(panel);
    }

    [Fact]
    public void A_click_that_hides_its_panel_still_counts_as_over_the_ui_for_that_frame()
    {
        var panel = UIFactory.CreatePanel(canvas, "Popup", Vector2.Zero, new Vector2(400, 300));
        var close = MakeButton("Close", Vector2.Zero, new Vector2(200, 60), panel);
        // The listener hides the panel during the release frame, before the probe's Update runs.
        // Without a remembered hit, a world script asking in that Update would take the same click
        // as its own.
        close.onClick.AddListener(() => panel.gameObject.SetActive(false));
        var probe = new GameObject("World").AddComponent<PointerProbe>();

        host.ClickAt(Centre.X, Centre.Y);
        Assert.False(panel.gameObject.activeSelf);
        // One entry for the press frame and one for the release frame. The extra Step afterwards
        // shows that the remembered hit lasts no longer than that frame.
        Assert.Equal(new[] { true, true }, probe.overUi);
        host.Step();
        Assert.False(probe.overUi[^1]);
    }

    /// <summary>
    /// Stands in for a game script that asks in Update whether the pointer is over the UI, and
    /// keeps one answer per frame.
    /// </summary>
    private sealed class PointerProbe : Behaviour
    {
        public readonly List<bool> overUi = new();
        private void Update() => overUi.Add(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Hover_and_press_states_tint_the_target_graphic()
    {
        var b = MakeButton("B", Vector2.Zero, new Vector2(200, 100));
        var img = (Image)b.targetGraphic!;
        img.color = new Color(0.6f, 0.6f, 0.6f, 1f);
        // The state colour multiplies the image's own colour: 0.6 times 0.5 gives the 0.3 expected
        // while pressed. The other state colours keep their defaults.
        b.colors = ColorBlock.defaultColorBlock with { pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f) };

        host.MoveMouse(Centre.X, Centre.Y);
        host.Step();
        Assert.Equal(SelectionState.Highlighted, b.currentSelectionState);
        host.PressAt(Centre.X, Centre.Y);
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f), img.GetDrawColor());
        host.ReleasePointer();
        host.MoveMouse(5, 5);
        host.Step();
        Assert.Equal(SelectionState.Normal, b.currentSelectionState);
        // The tint affects the drawn colour alone. Back in Normal, the image draws its own colour
        // unchanged.
        Assert.Equal(img.color, img.GetDrawColor());
    }

    [Fact]
    public void A_shortcut_clicks_the_topmost_usable_button_bound_to_it()
    {
        var calls = new List<string>();
        var a = MakeButton("A", new Vector2(-200, 0), new Vector2(100, 100));
        // The two buttons do not overlap, but this one is the later sibling and so counts as
        // topmost for the shared key.
        var b = MakeButton("B", new Vector2(200, 0), new Vector2(100, 100));
        a.shortcut = KeyCode.Escape;
        b.shortcut = KeyCode.Escape;
        a.onClick.AddListener(() => calls.Add("a"));
        b.onClick.AddListener(() => calls.Add("b"));

        host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "b" }, calls);

        b.gameObject.SetActive(false);
        host.TapKey(KeyCode.Escape);
        // With B hidden and A not interactable, no usable button is left, so this last tap adds
        // nothing to the list.
        a.interactable = false;
        host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "b", "a" }, calls);

        // An overlay covering the buttons shields them from their key as from the pointer.
        a.interactable = true;
        var overlay = UIFactory.CreateCanvas("Overlay", sortingOrder: 100);
        UIFactory.CreatePanel(overlay, "Shade");
        host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "b", "a" }, calls);
        // B is still hidden, so once the overlay is gone the key reaches A again.
        overlay.gameObject.SetActive(false);
        host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "b", "a", "a" }, calls);
    }

    [Fact]
    public void Held_controls_see_down_then_up_without_a_click_when_released_elsewhere()
    {
        var pedal = UIFactory.CreateImage(canvas, "Pedal", Vector2.Zero, new Vector2(120, 180));
        var hold = pedal.gameObject.AddComponent<HoldProbe>();
        host.Hold(pedal, 0.5f);
        Assert.Equal(new[] { "down", "up" }, hold.events);
        // Thirty frames in half a second means the host must step by 1/60 of a second or less,
        // with the control held throughout.
        Assert.True(hold.heldFrames >= 30);

        host.PressAt(Centre.X, Centre.Y);
        // The pointer leaves the image, which spans x 580 to 700, before the release. The up event
        // must still go to the object that took the press, or a held control would stay down.
        host.MoveMouse(5, 5);
        host.Step();
        host.ReleasePointer();
        Assert.Equal(new[] { "down", "up", "down", "up" }, hold.events);
    }

    /// <summary>
    /// Logs the down and up events and counts the updates between them, as a pedal or similar held
    /// control would.
    /// </summary>
    private sealed class HoldProbe : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> events = new();
        public int heldFrames;
        private bool _held;
        public void OnPointerDown(PointerEventData e) { events.Add("down"); _held = true; }
        public void OnPointerUp(PointerEventData e) { events.Add("up"); _held = false; }
        private void Update() { if (_held) heldFrames++; }
    }

    [Fact]
    public void Clicks_work_while_game_time_is_stopped()
    {
        int n = 0;
        var b = MakeButton("Resume", Vector2.Zero, new Vector2(200, 60));
        b.onClick.AddListener(() => n++);
        // The time scale is static state that outlives this test, so the finally block restores it
        // even when an assertion throws.
        Time.timeScale = 0f;
        try
        {
            Assert.True(host.Click(b));
            Assert.Equal(1, n);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_mark_only_when_on()
    {
        var seen = new List<bool>();
        var t = UIFactory.CreateToggle(canvas, "Mirrors", "Mirrors", Vector2.Zero, new Vector2(300, 40));
        t.onValueChanged.AddListener(seen.Add);
        Assert.False(t.graphic!.enabled);
        host.Click(t);
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        // The silent setter changes the toggle without calling listeners, so the list holds just
        // the true from the click.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void Helpers_find_widgets_by_caption_and_text()
    {
        var b = UIFactory.CreateButton(canvas, "BuyButton", "<b>BUY</b>", Vector2.Zero, new Vector2(200, 60));
        UIFactory.CreateText(canvas, "Status", "Mirrors: <color=green>ON</color>", new Vector2(0, 100), new Vector2(400, 40));
        // A button is found by its caption with the markup removed, or by its object name. Text
        // lookup also ignores tags and accepts a part of the text, so ON matches the whole status
        // line.
        Assert.Same(b, host.FindButton("BUY"));
        Assert.Same(b, host.FindButton("BuyButton"));
        Assert.Equal("Status", host.FindText("Mirrors: ON")!.name);
        Assert.Equal("Status", host.FindText("ON")!.name);
        Assert.Null(host.FindButton("SELL"));
    }
}
