/*
 * Sets up a scene for coupling tests and moves the tractor into and out of reach of implements.
 * The constructor creates the objects in one host build, steps the host, makes the tractor the
 * driven vehicle and only then asks the coordinator to check its state. Implements can be added
 * during that build or afterwards. Driving is done by setting the tractor's position and stepping
 * the host, so that triggers have frames in which to react.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Navigation;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Tests.Field;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Logistics;

/// <summary>
/// A coupling scene: the HUD with one harvester unload point, the coordinator, the driving controls, the readout,
/// a navigator, and a driven tractor whose attachment collider sits at its hook, 2.5 m behind its root.
/// </summary>
internal sealed class CouplingFixture
{
    public static readonly Vector3 Hook = new(0f, 0f, -2.5f);
    /// <summary>
    /// Distance in metres from an implement's root forward to its drawbar eye. The hinge anchor,
    /// tow length and attach trigger in CreateImplement and the sum in BackUpTo share it, so they
    /// have to change together.
    /// </summary>
    public const float Drawbar = 3.5f;

    public readonly EngineHost Host;
    public readonly CheckVehicleStats Stats;
    public readonly UIController Hud;
    public readonly GameObject UnloadPoint;
    public readonly RoadNavigator Navigator;
    public readonly PercentageOfCa Readout;
    public readonly VehicleController Tractor;
    public readonly GameObject AttachmentPoint;

    public CouplingFixture(EngineHost host, Action? scene = null)
    {
        Host = host;
        (Stats, Hud, UnloadPoint, Navigator, Readout, Tractor, AttachmentPoint) = host.Build(() =>
        {
            DrivingControls.Create();
            var hud = new GameObject("HUD").AddComponent<UIController>();
            var point = new GameObject("UnloadPoint") { tag = "point_unload_combine" };
            var stats = new GameObject("Coordinator").AddComponent<CheckVehicleStats>();
            var nav = new GameObject("Navigator").AddComponent<RoadNavigator>();
            var canvas = UIFactory.CreateCanvas("Readout");
            var readout = canvas.gameObject.AddComponent<PercentageOfCa>();
            readout.precentageText = UIFactory.CreateText(canvas, "Text", "", Vector2.Zero, new Vector2(300f, 40f));

            var go = new GameObject("Tractor");
            go.transform.position = new Vector3(0f, 0f, 20f);
            go.AddComponent<Rigidbody>().mass = 4000f;
            var v = go.AddComponent<VehicleController>();
            var attach = new GameObject("Attach") { tag = "Vehicle_Attach" };
            attach.transform.SetParent(go.transform, false);
            attach.transform.localPosition = Hook;
            attach.AddComponent<BoxCollider>().isTrigger = true;
            var at = new GameObject("AttachmentPoint");
            at.transform.SetParent(go.transform, false);
            // Lies 6 m behind the tractor's root (2.5 + 3.5), which is where the root of a
            // straight implement comes to rest when its eye is on the hook.
            at.transform.localPosition = Hook - new Vector3(0f, 0f, Drawbar);
            // Runs inside the same host build, so extra objects exist before the first step below.
            scene?.Invoke();
            return (stats, hud, point, nav, readout, v, at);
        });
        host.Step();
        Tractor.CanControl = true;
        GameCurrencyManager.vehicle = Tractor;
        // CheckStats comes after the driven vehicle and the attachment point are set, and the step
        // after it gives the scene a frame to respond.
        Stats.attachmentPosition = AttachmentPoint;
        Stats.CheckStats();
        host.Step();
    }

    public Button AttachButton => Stats.AttachButton!;
    public Button WorkButton => Stats.WorkButton!;

    /// <summary>
    /// An implement standing free at <paramref name="at"/>, turned a little off the tractor's line: its attach
    /// trigger at the drawbar eye, a ground-working tool, and a cargo tank when it is a cargo trailer.
    /// </summary>
    public VehicleTrailer Implement(string name, Vector3 at, int implementId, bool cargo = false)
        => Host.Build(() => CreateImplement(name, at, implementId, cargo));

    /// <summary>
    /// Does the work without a host build of its own, so it can be called from the constructor's
    /// scene callback; Implement wraps it in a build for later use.
    /// </summary>
    public static VehicleTrailer CreateImplement(string name, Vector3 at, int implementId, bool cargo)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, 15f, 0f));
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<HingeJoint>().anchor = new Vector3(0f, 0f, Drawbar);
        var tr = go.AddComponent<VehicleTrailer>();
        tr.ImplementId = implementId;
        tr.TowLength = Drawbar;
        var tool = go.AddComponent<DrawTracks>();
        tool.id = implementId;
        tool.remorca = cargo;
        if (cargo) LogisticsFixture.Tank(go, trailer: true);
        var eye = new GameObject("AttachTrigger");
        eye.transform.SetParent(go.transform, false);
        eye.transform.localPosition = new Vector3(0f, 0f, Drawbar);
        eye.AddComponent<BoxCollider>().isTrigger = true;
        eye.AddComponent<TrailerAttachPoint>();
        return tr;
    }

    /// <summary>Backs the tractor so that its hook lies on the implement's drawbar eye, and lets the trigger see it.</summary>
    public void BackUpTo(VehicleTrailer t)
    {
        // Uses world space because the implement is turned. Subtracting Hook assumes an unrotated
        // tractor: an eye at z 3.5 puts the root at z 6, and the hook 2.5 m behind it lands on
        // 3.5.
        var eye = t.transform.TransformPoint(new Vector3(0f, 0f, Drawbar));
        Tractor.transform.position = eye - Hook;
        Host.Steps(3);
    }

    public void DriveAway()
    {
        Tractor.transform.position += new Vector3(0f, 0f, 30f);
        Host.Steps(3);
    }

    /// <summary>
    /// Gives the field's gps object a local offset, so a target read from it can be told apart from
    /// the field's own position. FieldFixture.Create takes the unlocked flag before the stage, the
    /// reverse of the order here.
    /// </summary>
    public static Pamint Field(string name, Vector3 at, int stage, bool unlocked = true)
    {
        var f = FieldFixture.Create(name, unlocked, stage);
        f.transform.position = at;
        f.gpsObject!.transform.localPosition = new Vector3(3f, 0f, 4f);
        return f;
    }
}
