// Stand-in until the real class lands.
using Furrow.Engine;

namespace Orvanta.FarmData;

public class UIController : Behaviour
{
    public static UIController? instance;
    public Pamint? currentFarm;
    public GameObject? HarvestUI;

    public static UIController? Instance => instance.IsAlive() ? instance : null;

    static UIController()
    {
        World.WorldReset += _ => instance = null;
    }

    private void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public void ShowHarvestUI(bool value)
    {
        if (HarvestUI.IsAlive()) HarvestUI.SetActive(value);
    }
}
