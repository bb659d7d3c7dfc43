using System.Collections;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Logistics;

/// <summary>
/// Runs the "Logistics" scene: hands the tractor to the player as the fleet's switcher would (control, camera,
/// attachment point, buttons), fills the harvester's tank for the demonstration, and keeps the money line up to
/// date.
/// </summary>
public sealed class LogisticsDirector : Behaviour
{
    /// <summary>The tractor starts low on fuel, so the station has something to sell.</summary>
    public const float StartFuelShare = 0.2f;

    public VehicleController? tractor;
    public GameObject? attachmentPoint;
    public FillAmount? harvesterTank;
    public Text? moneyText;

    private IEnumerator Start()
    {
        GameCurrencyManager.OnChangeMoney += ShowMoney;
        ShowMoney();
        var v = tractor;
        if (v.IsAlive())
        {
            v.StartEngine();
            v.CanControl = true;
            v.FuelTank = v.FuelTankCapacity * StartFuelShare;
            VehicleRegistry.RegisterPlayerVehicle(v);
            GameCurrencyManager.vehicle = v;
            if (FindObjectOfType<VehicleCamera>() is { } cam) cam.TargetVehicle = v;
            var stats = CheckVehicleStats.instance;
            if (stats.IsAlive())
            {
                stats.attachmentPosition = attachmentPoint;
                stats.CheckStats();
                stats.ChechTrailerForWorkingButton();
                stats.HideShowAttachButton(v.AttachedTrailer is not null);
            }
        }
        // The tank reads its stored load first; an empty harvester is filled so there is something to unload.
        yield return new WaitForSecondsRealtime(FillAmount.LoadDelay + 0.2f);
        if (harvesterTank.IsAlive() && harvesterTank.currentCapacity <= 0f)
        {
            harvesterTank.currentCapacity = harvesterTank.maxCapacity;
            harvesterTank.recolta = "wheat";
        }
    }

    private void ShowMoney()
    {
        if (moneyText.IsAlive()) moneyText.text = "MONEY: " + GameCurrencyManager.Money + "$";
    }

    private void OnDestroy() => GameCurrencyManager.OnChangeMoney -= ShowMoney;
}
