using _Trevane.Scripts.GlobalManager;
using _Trevane.Scripts.Util;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;

/// <summary>On every player vehicle: restores and saves its fuel, sets its top speed, and counts it on a first run.</summary>
public class StatsControlelr : Behaviour
{
    public const string FuelKey = "Vehicle Fuel ";
    public const float TopSpeed = 40f;

    public GameObject? attachmentPointObject;
    private VehicleController? vehicle;
    public Camera[] cameraMirrors = Array.Empty<Camera>();

    /// <summary>Vehicles already counted in this run: entering gameplay again must not count the fleet again.</summary>
    private static readonly HashSet<string> s_counted = new(StringComparer.Ordinal);

    static StatsControlelr()
    {
        World.WorldReset += _ => s_counted.Clear();
    }

    private string Key => FuelKey + gameObject.name;

    private void Start()
    {
        vehicle = GetComponent<VehicleController>();
        if (vehicle is not null)
        {
            if (PlayerPrefs.HasKey(Key)) vehicle.FuelTank = PlayerPrefs.GetFloat(Key, 0f);
            vehicle.TopSpeed = TopSpeed;
        }
        if (!PlayerPrefs.HasKey(SaveKeys.TotalVehicles) && s_counted.Add(gameObject.name))
            GameCurrencyManager.Vehicles += 1;
    }

    private void OnApplicationPause(bool pause)
    {
        if (pause) SaveFuel();
    }

    private void OnApplicationQuit() => SaveFuel();

    private void SaveFuel()
    {
        if (vehicle is not null) PlayerPrefs.SetFloat(Key, vehicle.FuelTank);
    }
}
