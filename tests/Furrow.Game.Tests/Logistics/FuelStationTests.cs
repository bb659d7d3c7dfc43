/*
 * Tests the refuelling offer from driving in to leaving, including its price, its text and its
 * hold on game time. The constructor builds the HUD panel, a trigger zone at the origin and a
 * tractor waiting outside, then gives the tractor fuel and the player money. Tests move the
 * tractor in and out by position, click the offer's buttons through the host, and read the panel,
 * tank, money and time scale. The station and the pause menu share the pause state, which the last
 * test covers.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Progress;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Logistics;

public sealed class FuelStationTests : IDisposable
{
    private static readonly Vector3 Outside = new(0f, 0f, -60f);

    private readonly EngineHost _host = new();
    private readonly UIController _hud;
    private readonly FuelStation _station;
    private readonly VehicleController _tractor;

    public FuelStationTests()
    {
        (_hud, _station, _tractor) = _host.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas("HUD");
            var hud = canvas.gameObject.AddComponent<UIController>();
            var panel = UIFactory.CreatePanel(canvas, "FuelOffer");
            hud.fuelStation = panel.gameObject;
            hud.refillText = UIFactory.CreateText(panel, "Offer", "", Vector2.Zero, new Vector2(400f, 120f));
            hud.refillButton = UIFactory.CreateButton(panel, "Refill", "REFILL", new Vector2(-100f, -120f), new Vector2(160f, 60f));
            hud.cancelRefillButton = UIFactory.CreateButton(panel, "Cancel", "CANCEL", new Vector2(100f, -120f), new Vector2(160f, 60f));
            panel.gameObject.SetActive(false);

            var st = new GameObject("FuelStation");
            var zone = st.AddComponent<BoxCollider>();
            zone.isTrigger = true;
            // Reaches 4 m from the origin along x and z, so a tractor moved to the origin stands
            // in the middle and one at Outside is well clear.
            zone.size = new Vector3(8f, 4f, 8f);
            var station = st.AddComponent<FuelStation>();

            var go = new GameObject("Tractor1");
            go.transform.position = Outside;
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 4f);
            var hitch = new GameObject("Attach");
            hitch.transform.SetParent(go.transform, false);
            hitch.transform.localPosition = new Vector3(0f, 0f, -2.5f);
            // A second collider on the same vehicle, so entering and leaving can involve more than
            // one collider per visit.
            hitch.AddComponent<BoxCollider>().isTrigger = true;
            return (hud, station, go.AddComponent<VehicleController>());
        });
        _host.Step();
        _tractor.FuelTankCapacity = 60f;
        _tractor.FuelTank = 12.6f;
        GameCurrencyManager.Money = 5000;
    }

    public void Dispose() => _host.Dispose();

    private GameObject Panel => _hud.fuelStation!;

    private void DriveIn()
    {
        _tractor.transform.position = Vector3.Zero;
        _host.Steps(4);
    }

    private void DriveOut()
    {
        _tractor.transform.position = Outside;
        _host.Steps(3);
    }

    /// <summary>
    /// The fuel is rounded to whole litres, 12.6 to 13 and 59.4 to 59, while the capacity keeps its
    /// fraction, as in 62.5.
    /// </summary>
    [Theory]
    [InlineData(12.6f, 60f, "YOUR TANK IS\n13 L / 60 L\nREFILL FOR 1000$")]
    [InlineData(0f, 62.5f, "YOUR TANK IS\n0 L / 62.5 L\nREFILL FOR 1000$")]
    [InlineData(59.4f, 60f, "YOUR TANK IS\n59 L / 60 L\nREFILL FOR 1000$")]
    public void The_offer_reads_the_tank_and_the_price(float fuel, float capacity, string text)
        => Assert.Equal(text, FuelStation.OfferText(fuel, capacity));

    [Fact]
    public void Standing_in_the_station_opens_the_offer_and_pauses_and_refill_fills_for_1000()
    {
        DriveIn();
        Assert.True(Panel.activeSelf);
        Assert.Equal("YOUR TANK IS\n13 L / 60 L\nREFILL FOR 1000$", _hud.refillText!.text);
        Assert.Equal(0f, Time.timeScale);

        _host.Click(_hud.refillButton!);
        Assert.Equal(60f, _tractor.FuelTank);
        Assert.Equal(4000, GameCurrencyManager.Money);
        // The refill is also stored, under a key that ends in the vehicle's object name.
        Assert.Equal(60f, PlayerPrefs.GetFloat("Vehicle Fuel Tractor1", 0f));
        Assert.Equal(1f, Time.timeScale);
        // Refilling lets time run again but leaves the panel open, with its text updated to the
        // full tank.
        Assert.True(Panel.activeSelf);
        Assert.Equal("YOUR TANK IS\n60 L / 60 L\nREFILL FOR 1000$", _hud.refillText.text);

        // A second press on a full tank charges nothing.
        _host.Click(_hud.refillButton!);
        Assert.Equal(4000, GameCurrencyManager.Money);

        DriveOut();
        Assert.False(Panel.activeSelf);
        _tractor.FuelTank = 30f;
        DriveIn();
        _host.Click(_hud.refillButton!);
        Assert.Equal(3000, GameCurrencyManager.Money);
        // After two visits the button still has one listener. If each visit added another, a
        // single click could run the refill more than once.
        Assert.Equal(1, _hud.refillButton!.onClick.runtimeListenerCount);
    }

    [Fact]
    public void A_vehicle_left_at_the_pump_does_not_keep_the_driven_one_from_its_offer()
    {
        var parked = _host.Build(() =>
        {
            var go = new GameObject("Truck");
            go.transform.position = new Vector3(2f, 0f, 0f);
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 4f);
            return go.AddComponent<VehicleController>();
        });
        // The truck already overlaps the zone, so it becomes the target before this test names a
        // driven vehicle.
        _host.Steps(4);
        Assert.Same(parked, _station.TargetVehicle);
        _host.Click(_hud.cancelRefillButton!);
        Assert.False(Panel.activeSelf);

        // Naming the tractor as the driven vehicle is what lets it take over as target from the
        // truck, which has not moved. The offer opens again although it was just cancelled for the
        // truck.
        GameCurrencyManager.vehicle = _tractor;
        DriveIn();
        Assert.Same(_tractor, _station.TargetVehicle);
        Assert.True(Panel.activeSelf);
        Assert.Equal("YOUR TANK IS\n13 L / 60 L\nREFILL FOR 1000$", _hud.refillText!.text);
    }

    [Fact]
    public void With_999_money_nothing_changes_and_the_game_runs_again()
    {
        // One short of the price of 1000. The click buys nothing and stores nothing, yet it still
        // releases the pause and leaves the panel open.
        GameCurrencyManager.Money = 999;
        DriveIn();
        _host.Click(_hud.refillButton!);
        Assert.Equal(12.6f, _tractor.FuelTank);
        Assert.Equal(999, GameCurrencyManager.Money);
        Assert.False(PlayerPrefs.HasKey("Vehicle Fuel Tractor1"));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Panel.activeSelf);
    }

    [Fact]
    public void Cancel_hides_the_offer_charges_nothing_and_it_opens_again_only_after_leaving()
    {
        DriveIn();
        _host.Click(_hud.cancelRefillButton!);
        Assert.False(Panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(5000, GameCurrencyManager.Money);

        // Staying in the zone after cancelling must not bring the offer back, however many frames
        // pass.
        _host.RunFor(2f);
        Assert.False(Panel.activeSelf);

        // One part of the vehicle leaving (its hitch) does not end the visit.
        _tractor.transform.position = new Vector3(0f, 0f, 5.5f);
        // At z 5.5 the body spans 3.5 to 7.5 and still overlaps the zone, which ends at 4, so the
        // visit goes on and the offer stays hidden.
        _host.Steps(4);
        Assert.False(Panel.activeSelf);

        DriveOut();
        DriveIn();
        Assert.True(Panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    // The offer is open and the game paused; then the steps: pause / resume (the HUD's pause menu), cancel and
    // refill (the offer's buttons), gone and menugone (the station or the
    // pause menu is destroyed without letting go). The time scale after each step.
    [Theory]
    [InlineData("pause,cancel,resume", "0,0,1")]
    [InlineData("pause,resume,cancel", "0,0,1")]
    [InlineData("pause,refill,resume", "0,0,1")]
    [InlineData("pause,gone,resume", "0,0,1")]
    [InlineData("gone", "1")]
    [InlineData("pause,cancel,menugone", "0,0,1")]
    [InlineData("cancel,cancel,pause,resume", "1,1,0,1")]
    [InlineData("refill,pause,cancel,resume", "1,0,0,1")]
    public void Whoever_pauses_last_lets_time_run_again(string steps, string scales)
    {
        // Stands in for the pause menu as a second holder of the pause, beside the station. Time
        // runs only when neither holds it: with "pause,cancel,resume" the cancel releases the
        // station's hold, the menu keeps the scale at 0, and resume brings it to 1. A destroyed
        // holder no longer counts.
        var hudPause = _host.Build(() => new GameObject("PauseMenu"));
        DriveIn();
        Assert.Equal(0f, Time.timeScale);
        // Needs one scale for each step, since both lists are read with the same index.
        var expected = scales.Split(',');
        var names = steps.Split(',');
        for (int i = 0; i < names.Length; i++)
        {
            switch (names[i])
            {
                case "pause": PauseStack.Pause(hudPause); break;
                case "resume": PauseStack.Resume(hudPause); break;
                case "cancel": _host.Click(_hud.cancelRefillButton!); break;
                case "refill": _host.Click(_hud.refillButton!); break;
                case "gone": EngineObject.Destroy(_station.gameObject); break;
                case "menugone": EngineObject.Destroy(hudPause); break;
            }
            // Gives a destroyed object a frame to let go of its pause before the scale is read.
            _host.Step();
            Assert.True(float.Parse(expected[i], System.Globalization.CultureInfo.InvariantCulture) == Time.timeScale,
                $"after step '{names[i]}' the time scale is {Time.timeScale}");
        }
    }
}
