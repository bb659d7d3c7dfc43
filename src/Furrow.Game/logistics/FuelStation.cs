using System.Globalization;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Progress;
using Orvanta.FarmData;

/// <summary>
/// A fuel station: a vehicle that stands in it gets the HUD's refill offer once per visit, with the game paused
/// until the player refills (1000 money, tank filled to capacity) or cancels.
/// </summary>
public sealed class FuelStation : Behaviour
{
    public const int RefillPrice = 1000;
    public const string FuelKey = "Vehicle Fuel ";

    private VehicleController? targetVehicle;
    public float refillSpeed = 1f;
    private bool canShowPopUp = true;

    /// <summary>Colliders of the target vehicle inside now: the visit ends when the last of them leaves.</summary>
    private readonly HashSet<Collider> _targetColliders = new();

    public VehicleController? TargetVehicle => targetVehicle.IsAlive() ? targetVehicle : null;

    /// <summary>The three-line offer for a vehicle's tank.</summary>
    public static string OfferText(float fuel, float capacity)
        => "YOUR TANK IS\n" + fuel.ToString("F0", CultureInfo.InvariantCulture) + " L / "
           + capacity.ToString(CultureInfo.InvariantCulture) + " L\nREFILL FOR " + RefillPrice.ToString(CultureInfo.InvariantCulture) + "$";

    private void OnTriggerStay(Collider other)
    {
        var v = other.GetComponentInParent<VehicleController>();
        // A vehicle left standing at the pump does not keep the one being driven from its offer: that is a new visit.
        if (v is not null && targetVehicle.IsAlive() && v != targetVehicle && v == CheckVehicleStats.DrivenVehicle)
        {
            targetVehicle = null;
            canShowPopUp = true;
        }
        if (!targetVehicle.IsAlive())
        {
            if (v is null) return;
            targetVehicle = v;
            _targetColliders.Clear();
            _targetColliders.Add(other);
            return;
        }
        if (v == targetVehicle) _targetColliders.Add(other);
        if (canShowPopUp) OpenOffer(targetVehicle);
    }

    private void OnTriggerExit(Collider other)
    {
        var v = other.GetComponentInParent<VehicleController>();
        if (v is not null)
        {
            _targetColliders.Remove(other);
            // Another vehicle passing, or one part of the target leaving, does not end the target's visit.
            bool visitOver = !targetVehicle.IsAlive() || (v == targetVehicle && _targetColliders.Count == 0);
            if (visitOver)
            {
                targetVehicle = null;
                _targetColliders.Clear();
                canShowPopUp = true;
            }
        }
        var hud = UIController.Instance;
        if (hud is not null && hud.fuelStation.IsAlive()) hud.fuelStation.SetActive(false);
    }

    private void OpenOffer(VehicleController vehicle)
    {
        var hud = UIController.Instance;
        if (hud is null) return;
        if (hud.fuelStation.IsAlive()) hud.fuelStation.SetActive(true);
        if (hud.refillButton.IsAlive())
        {
            hud.refillButton.onClick.RemoveAllListeners();
            hud.refillButton.onClick.AddListener(Refill);
        }
        if (hud.cancelRefillButton.IsAlive())
        {
            hud.cancelRefillButton.onClick.RemoveAllListeners();
            hud.cancelRefillButton.onClick.AddListener(CancelRefill);
        }
        if (hud.refillText.IsAlive()) hud.refillText.text = OfferText(vehicle.FuelTank, vehicle.FuelTankCapacity);
        PauseStack.Pause(this);
        canShowPopUp = false;
    }

    public void Refill()
    {
        var v = TargetVehicle;
        if (GameCurrencyManager.Money < RefillPrice)
        {
            UIController.Instance?.NoMoney();
        }
        else if (v is not null && v.FuelTank < v.FuelTankCapacity)
        {
            v.FuelTank = v.FuelTankCapacity;
            PlayerPrefs.SetFloat(FuelKey + v.gameObject.name, v.FuelTankCapacity);
            GameCurrencyManager.Money = GameCurrencyManager.Money - RefillPrice;
            // The offer stays open until the player cancels or drives on: it shows the full tank now.
            var hud = UIController.Instance;
            if (hud is not null && hud.refillText.IsAlive()) hud.refillText.text = OfferText(v.FuelTank, v.FuelTankCapacity);
        }
        else
        {
            Debug.Log("Tank already full");
        }
        PauseStack.Resume(this);
    }

    private void CancelRefill()
    {
        var hud = UIController.Instance;
        if (hud is not null && hud.fuelStation.IsAlive()) hud.fuelStation.SetActive(false);
        PauseStack.Resume(this);
    }

    private void OnDisable() => PauseStack.Resume(this);

    private void OnDestroy() => PauseStack.Resume(this);
}
