// Stand-in until the real class lands.
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Orvanta.FarmData;

public partial class UIController : Behaviour
{
    public static UIController? instance;

    public GameObject[] combinaUnloadPoint = Array.Empty<GameObject>();
    public GameObject? fuelStation;
    public Button? refillButton;
    public Button? cancelRefillButton;
    public Text? refillText;

    /// <summary>
    /// A destroyed controller is handed out as null, so a plain null test is enough for callers.
    /// </summary>
    public static UIController? Instance => instance.IsAlive() ? instance : null;

    static UIController()
    {
        World.WorldReset += _ => instance = null;
    }

    private void Start()
    {
        // The first live controller keeps the place; a later one takes it only once that one is
        // destroyed.
        if (!instance.IsAlive()) instance = this;
        combinaUnloadPoint = GameObject.FindGameObjectsWithTag("point_unload_combine");
        // Hidden at the start; the array keeps the references through which they can be switched
        // on again.
        foreach (var p in combinaUnloadPoint) p.SetActive(false);
    }

    public void NoMoney() => Debug.Log("NOT ENOUGH MONEY");
}
