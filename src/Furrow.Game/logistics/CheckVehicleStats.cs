using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

/// <summary>
/// The coordinator behind the on-screen attach and work buttons: couples the implement whose attach trigger the
/// driven vehicle touches, uncouples the one it tows, and shows, binds and tints the work button for it.
/// The game's own coupling steps run in <see cref="TrailerCoupling"/>, which the registered coordinator adds.
/// </summary>
public sealed class CheckVehicleStats : Behaviour
{
    /// <summary>The attach button's key on a keyboard.</summary>
    public const KeyCode AttachKey = KeyCode.T;

    /// <summary>The vehicle's child that carries its attachment collider.</summary>
    public const string VehicleAttachName = "VehicleAttach";

    public static readonly Color WorkingTint = new(0.6f, 0.6f, 0.6f, 1f);

    public static CheckVehicleStats? instance;

    public TrailerAttachPoint? truckPoint;
    public GameObject? attachmentPosition;

    /// <summary>The buttons, when the scene gives its own; otherwise those of the on-screen driving controls.</summary>
    public Button? attachButton;
    public Button? workButton;

    static CheckVehicleStats()
    {
        World.WorldReset += _ => instance = null;
    }

    public Button? AttachButton => attachButton.IsAlive() ? attachButton : DrivingControls.Current?.AttachButton;
    public Button? WorkButton => workButton.IsAlive() ? workButton : DrivingControls.Current?.WorkButton;

    /// <summary>The vehicle the player drives: the fleet's current one, else the progress store's.</summary>
    public static VehicleController? DrivenVehicle
    {
        get
        {
            var fleet = ChangeVehicle.instance;
            if (fleet.IsAlive() && fleet.currentVehicle.IsAlive()) return fleet.currentVehicle;
            return GameCurrencyManager.vehicle.IsAlive() ? GameCurrencyManager.vehicle : null;
        }
    }

    private void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = this;
            if (GetComponent<TrailerCoupling>() is null) gameObject.AddComponent<TrailerCoupling>();
        }
        HideShowAttachButton(false);
    }

    /// <summary>T with nothing to couple in reach (the attach button hidden) says so rather than doing nothing.</summary>
    private void Update()
    {
        if (instance != this || !Input.GetKeyDown(AttachKey)) return;
        var v = DrivenVehicle;
        if (v is null || v.AttachedTrailer is not null) return;
        if (AttachButton is { } b && b.gameObject.activeInHierarchy) return;
        DrivingControls.Current?.ShowNotice("Nothing to attach in reach");
    }

    public void HideShowAttachButton(bool show)
    {
        var b = AttachButton;
        if (b is null) return;
        b.gameObject.SetActive(show);
        if (show) RefreshAttachLabel(b);
    }

    public void CheckStats()
    {
        var b = AttachButton;
        if (b is null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(AttachTrailer);
        if (b.shortcut == KeyCode.None) b.shortcut = AttachKey;
    }

    public void AttachTrailer()
    {
        var v = DrivenVehicle;
        if (v is null) return;
        var towed = v.AttachedTrailer;
        if (towed is not null)
        {
            towed.DetachTrailer();
            v.AttachedTrailer = null;
            ChechTrailerForWorkingButton();
            // With no attach trigger in reach there is nothing left for the button to do.
            if (!truckPoint.IsAlive()) HideShowAttachButton(false);
            else if (AttachButton is { } b) RefreshAttachLabel(b);
            return;
        }
        // Another vehicle's implement may be the trigger touched last: couple only one this vehicle touches; with
        // none in reach any more (driven away from a trailer it stood on) the button has nothing left to do.
        if (!TakeTriggerOf(v))
        {
            HideShowAttachButton(false);
            return;
        }
        var root = truckPoint!.transform.root;
        var trailer = root.GetComponent<VehicleTrailer>();
        if (trailer is null || trailer.IsAttached) return;
        if (attachmentPosition.IsAlive()) root.SetPositionAndRotation(attachmentPosition.transform.position, attachmentPosition.transform.rotation);
        root.gameObject.SendMessage("AttachTrailer", v);
        ChechTrailerForWorkingButton();
        if (AttachButton is { } shown) RefreshAttachLabel(shown);
    }

    /// <summary>
    /// Makes the attach trigger that <paramref name="vehicle"/>'s attachment collider is inside the one the button
    /// couples, when there is one whose implement is free: a vehicle switched to while it already touches an
    /// implement (the header waiting on the harvester's hook) can couple it at once.
    /// </summary>
    public bool TakeTriggerOf(VehicleController vehicle)
    {
        if (truckPoint.IsAlive() && truckPoint.Vehicle == vehicle) return true;
        // An implement placed on the hook touches it from the start, with no entry to report it.
        var hook = vehicle.transform.Find(VehicleAttachName)?.GetComponent<BoxCollider>();
        foreach (var point in FindObjectsOfType<TrailerAttachPoint>())
        {
            if (point.transform.root.GetComponent<VehicleTrailer>() is not { IsAttached: false }) continue;
            bool touches = point.Vehicle == vehicle
                || (hook is not null && point.GetComponent<BoxCollider>() is { } reach && reach.bounds.Intersects(hook.bounds));
            if (!touches) continue;
            truckPoint = point;
            return true;
        }
        return false;
    }

    public void ChechTrailerForWorkingButton()
    {
        var b = WorkButton;
        if (b is null) return;
        b.onClick.RemoveAllListeners();
        b.gameObject.SetActive(false);
        var trailer = DrivenVehicle?.AttachedTrailer;
        if (trailer is null) return;
        b.gameObject.SetActive(true);
        b.onClick.AddListener(() => ToolOf(DrivenVehicle?.AttachedTrailer)?.BeginWorking());
        if (b.image is { } img) img.color = ToolOf(trailer) is { working: true } ? WorkingTint : Color.white;
    }

    /// <summary>The ground-working tool of an implement (on its root or a child).</summary>
    public static DrawTracks? ToolOf(VehicleTrailer? trailer)
        => trailer.IsAlive() ? trailer.GetComponentInChildren<DrawTracks>(true) : null;

    private static void RefreshAttachLabel(Button b)
    {
        var label = b.GetLabel();
        string text = DrivenVehicle?.AttachedTrailer is null ? "ATTACH" : "DETACH";
        if (label is not null && label.text != text) label.text = text;
    }
}
