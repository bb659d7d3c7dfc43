using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.SaveFiles;
using Orvanta.FarmData;

namespace Orvanta.VehiclesData;

/// <summary>
/// The vehicle shop: pages through its entries, shows picture and price, and buys one. A bought vehicle is
/// spawned on its home spot at once, joins the fleet and is the one the player drives; it comes back every run.
/// </summary>
public class BuyVehicle : Behaviour
{
    /// <summary>Settings key prefix of an owned entry; the entry's index in the shop follows it.</summary>
    public const string UnlockedKey = "UnlockedVehicle";

    public static BuyVehicle? instance;
    public int currentVehicle;
    public List<VehiclesBlueprint> storeList = new();
    public VehiclesData? vehiclesData;
    public Image? displayCarImage;
    public Button? buyButton;
    public Text? buyText;

    public static BuyVehicle? Instance => instance;

    /// <summary>Raised after the entry on display changed (the showroom turns to it).</summary>
    public event Action? EntryShown;

    static BuyVehicle()
    {
        World.WorldReset += _ => instance = null;
    }

    private void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    private void Start()
    {
        if (storeList.Count == 0) return;
        currentVehicle = Math.Clamp(currentVehicle, 0, storeList.Count - 1);
        CheckStats();
        ShowPicture();
    }

    /// <summary>The entry on display, or null when the shop is empty.</summary>
    public VehiclesBlueprint? Shown => currentVehicle >= 0 && currentVehicle < storeList.Count ? storeList[currentVehicle] : null;

    public void NextCar()
    {
        if (storeList.Count == 0) return;
        currentVehicle += 1;
        if (currentVehicle > storeList.Count - 1) currentVehicle = 0;
        ShowPicture();
        CheckStats();
    }

    public void PreviousCar()
    {
        if (storeList.Count == 0) return;
        currentVehicle -= 1;
        if (currentVehicle < 0) currentVehicle = storeList.Count - 1;
        ShowPicture();
        CheckStats();
    }

    public void BuyCar()
    {
        var entry = Shown;
        if (entry is null) return;
        if (GameCurrencyManager.Money >= entry.price && !entry.unlocked)
        {
            entry.unlocked = true;
            PlayerPrefs.SetInt(UnlockedKey + currentVehicle, 1);
            var fleet = ChangeVehicle.instance;
            if (fleet.IsAlive())
            {
                fleet.vehicleToSpawnIdnex.Add(entry.idInVehiclesData);
                SaveFile.Save(ChangeVehicle.VehiclesToSpawnKey, fleet.vehicleToSpawnIdnex);
            }
            SpawnBoughtCar(entry);
            GameCurrencyManager.Money = GameCurrencyManager.Money - entry.price;
            CheckStats();
            return;
        }
        if (GameCurrencyManager.Money < entry.price && !entry.unlocked && UIController.instance.IsAlive()) UIController.instance.NoMoney();
        CheckStats();
    }

    private void CheckStats()
    {
        var entry = Shown;
        if (entry is null) return;
        string key = UnlockedKey + currentVehicle;
        entry.unlocked = PlayerPrefs.HasKey(key) && PlayerPrefs.GetInt(key, 0) == 1;
        if (buyText.IsAlive()) buyText.text = entry.unlocked ? "Owned" : "BUY " + entry.price;
    }

    private void ShowPicture()
    {
        var entry = Shown;
        if (entry is null) return;
        if (displayCarImage.IsAlive()) displayCarImage.sprite = entry.image;
        EntryShown?.Invoke();
    }

    private void SpawnBoughtCar(VehiclesBlueprint entry)
    {
        var templates = vehiclesData?.AllVehicles;
        int id = entry.idInVehiclesData;
        if (templates is null || id < 0 || id >= templates.Count || templates[id] is null)
        {
            Debug.LogWarning("Vehicle template " + id + " missing");
            return;
        }
        var car = templates[id].Instantiate();
        var fleet = ChangeVehicle.instance;
        if (!fleet.IsAlive())
        {
            car.GetComponent<Spawn>()?.SpawnVehicle();
            return;
        }
        var controller = car.GetComponent<Furrow.Facilities.Vehicles.VehicleController>();
        bool joins = controller is not null && !fleet.vehicles.Contains(controller);
        ChangeVehicle.AddToFleet(car, fleet);
        if (!joins) return;
        // The player drives the new vehicle at once, with its physics on.
        fleet.SlectWichCarToDrive(controller);
        var body = controller!.Body;
        if (body is not null) body.isKinematic = false;
    }
}
