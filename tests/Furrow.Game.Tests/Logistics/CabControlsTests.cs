/*
 * Checks the cab interface: the tints of engine, work and gear buttons, the mirror button's cycle,
 * and the replacement of a navigation target. Objects are made inside the host's Build and get a
 * step before they are used. Tints are read back as words by comparing with the three colours at
 * the top, so an image that was never written to can be told from one that was set.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Navigation;

namespace Furrow.Game.Tests.Logistics;

public sealed class CabControlsTests : IDisposable
{
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Grey = new(0.6320754f, 0.6320754f, 0.6320754f, 1f);
    /// <summary>
    /// Differs from both tints the buttons set, so "untouched" proves that nothing was written.
    /// </summary>
    private static readonly Color Untouched = new(0.2f, 0.3f, 0.4f, 1f);

    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    public enum Case { EngineOn, EngineOff, WorkNoImplement, WorkIdle, WorkWorking, Gear0, Gear3, GearId2 }

    /// <summary>
    /// The expected tints follow the state set up before the click: a running engine gives white
    /// and a stopped one grey, while a working implement gives grey and an idle or missing one
    /// white. For gears the first image is white in gear 0 and the second in gear 3. With id 2
    /// neither image changes.
    /// </summary>
    [Theory]
    [InlineData(Case.EngineOn, "white")]
    [InlineData(Case.EngineOff, "grey")]
    [InlineData(Case.WorkNoImplement, "white")]
    [InlineData(Case.WorkIdle, "white")]
    [InlineData(Case.WorkWorking, "grey")]
    [InlineData(Case.Gear0, "white,grey")]
    [InlineData(Case.Gear3, "grey,white")]
    [InlineData(Case.GearId2, "untouched,untouched")]
    public void Cab_buttons_tint_for_the_driven_vehicle(Case c, string tints)
    {
        var f = new FleetFixture(_host);
        f.Settle();
        var car = f.Car(0);
        car.Handling.GearTopSpeeds = new[] { 8f, 15f, 25f, 40f };
        if (c == Case.EngineOff) car.KillEngine();
        // WorkNoImplement skips this line, so that case runs with no implement attached by the
        // test.
        if (c is Case.WorkIdle or Case.WorkWorking) f.WorkingImplement(car).working = c == Case.WorkWorking;
        // Every case but Gear3 runs in gear 0, which includes GearId2, so there the id alone makes
        // the difference.
        car.CurrentGear = c == Case.Gear3 ? 3 : 0;

        var (button, images) = _host.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            var pressed = UIFactory.CreateButton(canvas, "Cab", "", Vector2.Zero, new Vector2(50f, 50f));
            var imgs = new[] { Img(canvas, "A"), Img(canvas, "B") };
            var g = pressed.gameObject.AddComponent<GearButton>();
            bool gear = c is Case.Gear0 or Case.Gear3 or Case.GearId2;
            g.buttonType = gear ? GearButton.ButtonType.Gear : c is Case.EngineOn or Case.EngineOff ? GearButton.ButtonType.EngineControll : GearButton.ButtonType.workingButton;
            g.Configure(pressed, imgs[0], imgs, c == Case.GearId2 ? 2 : 1);
            // Gear cases report both images, the others just the first, which is why their
            // expected text has one word.
            return (pressed, gear ? imgs : new[] { imgs[0] });
        });
        _host.Step();
        Assert.True(_host.Click(button));
        Assert.Equal(tints, string.Join(",", images.Select(i => Name(i.color))));

        // The two images stand at different heights, 100 and 200, and away from the button at the
        // origin.
        static Image Img(Canvas canvas, string name) => UIFactory.CreateImage(canvas, name, new Vector2(300f, name == "A" ? 100f : 200f), new Vector2(10f, 10f), null, Untouched);
        static string Name(Color col) => col == White ? "white" : col == Grey ? "grey" : col == Untouched ? "untouched" : col.ToString();
    }

    [Fact]
    public void A_check_started_before_the_switcher_exists_waits_for_it()
    {
        var image = _host.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            var img = UIFactory.CreateImage(canvas, "Engine", Vector2.Zero, new Vector2(10f, 10f), null, Untouched);
            var g = canvas.gameObject.AddComponent<GearButton>();
            g.buttonType = GearButton.ButtonType.EngineControll;
            g.Configure(null, img);
            return (g, img);
        });
        _host.Step();
        // Called directly, as Configure got no button to click. With no fleet present the check
        // has to stay pending without throwing.
        image.g.Check();
        _host.Steps(3);
        // Three frames without a fleet must leave the image alone; a guess at white or grey would
        // show here.
        Assert.Equal(Untouched, image.img.color);
        var f = new FleetFixture(_host);
        f.Settle();
        // Once the fleet starts, its first car is driven with the engine on, so the pending check
        // ends in white without a second call.
        Assert.Equal(White, image.img.color);
    }

    [Fact]
    public void Four_mirror_presses_show_mirror_0_then_1_then_all_then_none()
    {
        var (mc, button) = _host.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            var m = canvas.gameObject.AddComponent<MirrorController>();
            // New objects start active, so the first press must also switch off Right and Rear,
            // not merely switch on Left.
            m.mirrors = new GameObject?[] { new("Left"), new("Right"), new("Rear") };
            m.mirrorButton = UIFactory.CreateImage(canvas, "MirrorButton", Vector2.Zero, new Vector2(10f, 10f));
            return (m, m.mirrorButton);
        });
        _host.Step();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            mc.ShowMirrors();
            // Names are joined in list order, so the third press gives "Left+Right+Rear" and an
            // empty result is written as "none".
            string on = string.Join("+", mc.mirrors.Where(m => m!.activeSelf).Select(m => m!.name));
            seen.Add((on.Length == 0 ? "none" : on) + " " + (button.color == Grey ? "grey" : "white") + " " + mc.stage);
        }
        // The button is grey while a mirror shows and white when none does. The number is the
        // stage after the press, going 1, 2, 3 and back to 0.
        Assert.Equal(new[] { "Left grey 1", "Right grey 2", "Left+Right+Rear grey 3", "none white 0" }, seen);

        // A stage outside the cycle is left as it is: the press neither resets nor advances it.
        mc.stage = 7;
        mc.ShowMirrors();
        Assert.Equal(7, mc.stage);
    }

    [Fact]
    public void SetDestination_replaces_the_route_under_way()
    {
        var (nav, first, second) = _host.Build(() =>
        {
            var n = new GameObject("Navigator").AddComponent<RoadNavigator>();
            new GameObject("Navigation").AddComponent<SetNavigation>();
            var a = new GameObject("Barn");
            a.transform.position = new Vector3(40f, 0f, 0f);
            var b = new GameObject("Field");
            b.transform.position = new Vector3(-20f, 0f, 60f);
            return (n, a, b);
        });
        _host.Step();
        SetNavigation.instance!.SetDestination(first);
        // No frame passes between the two calls, so the first route is still active when the
        // second replaces it. Both calls are logged, yet the target is the second object's
        // position.
        SetNavigation.instance.SetDestination(second);
        Assert.True(nav.IsNavigating);
        Assert.Equal(new Vector3(-20f, 0f, 60f), nav.Target);
        Assert.Equal(2, _host.Log.Count("Destination Set"));

        SetNavigation.instance.DestinationArrived();
        Assert.False(nav.IsNavigating);
    }
}
