using Furrow.Engine;
using Furrow.Facilities.Vehicles;

public partial class ChangeVehicle
{
    /// <summary>Tab, or the gamepad's back / view button, switches to the next vehicle.</summary>
    public const KeyCode SwitchKey = KeyCode.Tab;
    public const int SwitchPadButton = 13;

    private void Update()
    {
        var s = Input.State;
        bool pad = s.gamepadConnected && s.gamepadButtonsDown.Contains(SwitchPadButton);
        if (Input.GetKeyDown(SwitchKey) || pad) ChancgeVehicle();
    }

    /// <summary>Switches to the next vehicle of the fleet, from the last back to the first.</summary>
    public void ChancgeVehicle()
    {
        if (vehicles.Count == 0) return;
        currentVehicleInt += 1;
        if (currentVehicleInt > vehicles.Count - 1) currentVehicleInt = 0;
        currentVehicle = vehicles[currentVehicleInt];
        StartCoroutine(SetActiveCar());
    }

    /// <summary>Switches to a vehicle of the fleet (the shop after a purchase); one outside the fleet is ignored.</summary>
    public void SlectWichCarToDrive(VehicleController? vehicle)
    {
        int index = vehicle is null ? -1 : vehicles.IndexOf(vehicle);
        if (index < 0) return;
        currentVehicleInt = index;
        currentVehicle = vehicles[currentVehicleInt];
        StartCoroutine(SetActiveCar());
    }
}
