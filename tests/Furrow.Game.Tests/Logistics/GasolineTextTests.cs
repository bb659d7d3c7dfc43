/*
 * Checks that the fuel label and bar follow the driven vehicle's tank and are redrawn only when
 * needed. One test walks through the stages in order: no driven vehicle, small drops in fuel, a
 * switch of vehicle, and removal of the component. Each change is followed by a host step before
 * the display is read.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Logistics;

public sealed class GasolineTextTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_label_and_bar_follow_the_driven_tank_in_whole_units()
    {
        var (label, v, other) = _host.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas("HUD");
            var g = canvas.gameObject.AddComponent<GasolineText>();
            g.gasolineText = UIFactory.CreateText(canvas, "Fuel", "", Vector2.Zero, new Vector2(200f, 40f));
            g.fuelAmountSlider = UIFactory.CreateSlider(canvas, "FuelBar", new Vector2(0f, -50f), new Vector2(200f, 20f), 0f, 1f, 0f, false);
            return (g, new GameObject("Tractor").AddComponent<VehicleController>(), new GameObject("Truck").AddComponent<VehicleController>());
        });
        _host.Step();
        v.FuelTankCapacity = 60f;
        v.FuelTank = 38.2f;
        other.FuelTankCapacity = 80f;
        other.FuelTank = 38.7f;
        Assert.Equal("", label.gasolineText!.text);

        GameCurrencyManager.vehicle = v;
        _host.Step();
        Assert.Equal(38, GameCurrencyManager.Gasoline);
        Assert.Equal(("38/60", 38.2f, 60f), (label.gasolineText.text, label.fuelAmountSlider!.value, label.fuelAmountSlider.maxValue));

        // (tank, label, bar): redrawn when the whole unit changes, left alone in between.
        foreach (var (tank, text, bar) in new[] { (37.98f, "38/60", 37.98f), (37.5f, "38/60", 37.98f), (37.01f, "38/60", 37.98f), (36.9f, "37/60", 36.9f) })
        {
            // Redrawing depends on the truncated fuel, while the text is rounded. Going from 38.2
            // to 37.98 passes from 38 to 37, so the bar moves though the text still says 38; 37.5
            // and 37.01 change nothing, and 36.9 redraws as 37.
            v.FuelTank = tank;
            _host.Step();
            Assert.Equal((text, bar), (label.gasolineText.text, label.fuelAmountSlider.value));
        }

        // Switching to a vehicle with the same whole-unit fuel still shows that vehicle.
        v.FuelTank = 38.9f;
        _host.Step();
        // Both tanks truncate to 38, so the fuel figure alone would not reveal the switch.
        GameCurrencyManager.vehicle = other;
        _host.Step();
        Assert.Equal(("39/80", 80f), (label.gasolineText.text, label.fuelAmountSlider.maxValue));

        // Removes only the component. The text object remains, and must no longer react to a new
        // Gasoline value.
        EngineObject.Destroy(label);
        _host.Step();
        GameCurrencyManager.Gasoline = 5;
        Assert.Equal("39/80", label.gasolineText.text);
    }
}
