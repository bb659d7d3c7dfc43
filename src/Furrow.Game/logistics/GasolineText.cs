using System.Globalization;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

/// <summary>
/// The HUD's fuel label and bar for the driven vehicle, and the feed that keeps the progress store's whole-unit
/// fuel value up to date: the label is redrawn when that value changes (and when the driven vehicle changes).
/// </summary>
public sealed class GasolineText : Behaviour
{
    public VehicleController? vehicle;
    public Text? gasolineText;
    public Slider? fuelAmountSlider;

    private VehicleController? _shown;

    private void Start()
    {
        GameCurrencyManager.ChangeGasoline += Execute;
        Execute();
    }

    private void Execute()
    {
        if (!vehicle.IsAlive()) vehicle = GameCurrencyManager.vehicle;
        if (!vehicle.IsAlive()) return;
        var driven = GameCurrencyManager.vehicle.IsAlive() ? GameCurrencyManager.vehicle : vehicle;
        _shown = driven;
        float fuel = driven.FuelTank, capacity = driven.FuelTankCapacity;
        if (gasolineText.IsAlive())
            gasolineText.text = fuel.ToString("F0", CultureInfo.InvariantCulture) + "/" + capacity.ToString("F0", CultureInfo.InvariantCulture);
        if (fuelAmountSlider.IsAlive())
        {
            fuelAmountSlider.minValue = 0f;
            fuelAmountSlider.maxValue = capacity;
            fuelAmountSlider.value = fuel;
        }
    }

    private void Update()
    {
        var driven = GameCurrencyManager.vehicle;
        if (!driven.IsAlive()) return;
        // A switch to a vehicle with the same whole-unit fuel would not raise the change.
        if (driven != _shown) Execute();
        GameCurrencyManager.Gasoline = (int)driven.FuelTank;
    }

    private void OnDestroy() => GameCurrencyManager.ChangeGasoline -= Execute;
}
