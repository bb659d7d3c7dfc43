using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

/// <summary>
/// The HUD readout: the worked share of a field or the load of a cargo tank, as a bar and a text.
/// Whatever wrote last is shown. The first readout to start stays registered while it lives.
/// </summary>
public class PercentageOfCa : Behaviour
{
    public static PercentageOfCa? instance;

    public VehicleController? vehicle;
    public Text? precentageText;
    public Slider? workSlider;

    public static PercentageOfCa? Instance => instance;

    static PercentageOfCa()
    {
        World.WorldReset += _ => instance = null;
    }

    private void Start()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public void FarmPercentage(float percentage, int max)
    {
        if (workSlider.IsAlive())
        {
            workSlider.minValue = 0f;
            workSlider.maxValue = max;
        }
        if (precentageText.IsAlive()) precentageText.text = "Farm progress: " + percentage.ToString("F0") + " %";
        if (workSlider.IsAlive()) workSlider.value = percentage;
    }

    public void SetValues(GameObject? getvaluesFrom)
    {
        if (!getvaluesFrom.IsAlive()) return;
        var tank = getvaluesFrom.GetComponent<FillAmount>();
        if (tank is null) return;
        if (workSlider.IsAlive())
        {
            workSlider.minValue = 0f;
            workSlider.maxValue = tank.maxCapacity;
            workSlider.value = tank.currentCapacity;
        }
        if (precentageText.IsAlive())
            precentageText.text = "Vehicle loaded: " + (tank.currentCapacity / tank.maxCapacity * 100f).ToString("F0") + " %";
    }
}
