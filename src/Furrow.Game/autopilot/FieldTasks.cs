using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;

namespace Furrow.Game.Autopilot;

/// <summary>
/// Works a field with the tool the vehicle at the wheel carries (an implement, or the harvester's header): drives to
/// the first lane, switches the tool on with the work button, drives the lanes, answers the crop choice when it
/// opens, and goes round again until the field's stage moves on (or, harvesting, until the tank is full).
/// Then it switches the tool off.
/// </summary>
public sealed class WorkFieldTask : AutopilotTask
{
    private enum State { ToField, Lanes, Off }

    private readonly Pamint _field;
    private readonly string _crop;
    private readonly int _startStage;
    private readonly RouteDriver _driver = new();
    private State _state;
    private bool _planned;
    private int _round;

    public WorkFieldTask(Pamint field, string crop = "wheat")
    {
        _field = field;
        _crop = crop;
        _startStage = field.stage;
    }

    public override string Name => (_startStage == Pamint.LastStage ? "Harvest " : "Work ") + _field.name + " stage " + _startStage;
    public override float TimeLimit => 1500f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var v = pilot.Survey.Driven;
        if (v is null) return Fail("nobody at the wheel");
        var tool = Tool(v);
        if (tool is null) return Fail(v.name + " carries no working tool");
        AnswerCropChoice(pilot);
        bool harvesting = _startStage == Pamint.LastStage;
        var tank = v.GetComponent<FillAmount>();
        bool done = _field.stage != _startStage || (harvesting && tank is not null && tank.currentCapacity >= tank.maxCapacity);
        if (done && _state != State.Off) _state = State.Off;
        switch (_state)
        {
            case State.ToField:
                Step = "to the field";
                if (!_planned)
                {
                    _planned = true;
                    var lanes = Lanes(v, tool, 0);
                    _driver.Follower.CruiseKmh = 20f;
                    _driver.Set(DriveToTask.Route(pilot, v.transform.position, lanes[0]));
                }
                if (_driver.Stuck) return Fail("stuck on the way to " + _field.name);
                if (_driver.Tick(pilot.Hands, v)) { _state = State.Lanes; _planned = false; }
                break;
            case State.Lanes:
                if (!_planned)
                {
                    _planned = true;
                    _driver.Follower.CruiseKmh = 12f;
                    _driver.Set(Lanes(v, tool, _round++));
                }
                Step = "round " + _round + ", " + _field.percentageDone.ToString("F0") + " %";
                if (!tool.working && tool.readyToWork) pilot.Hands.Press(PlayerHands.WorkButton);
                if (_driver.Stuck) return Fail("stuck in " + _field.name);
                // The field counts its worked share every 10 s: go round again until it moves on.
                if (_driver.Tick(pilot.Hands, v)) _planned = false;
                break;
            case State.Off:
                Step = "tool off";
                pilot.Hands.Brake(v);
                if (!tool.working) return TaskStatus.Done;
                if (!pilot.Hands.Press(PlayerHands.WorkButton)) return TaskStatus.Done;
                break;
        }
        return TaskStatus.Running;
    }

    public override void End(Autopilot pilot) => pilot.Survey.Navigator?.Stop();

    private static DrawTracks? Tool(VehicleController v) => FarmSurvey.ToolOf(v);

    /// <summary>The field's lanes for this tool; every second round starts from the other side, half a lane over.</summary>
    private List<Vector3> Lanes(VehicleController v, DrawTracks tool, int round)
    {
        var (centre, size, yaw) = FarmSurvey.Extent(_field);
        float width = WorkWidth(tool, size.X);
        var h = v.Handling ?? HandlingParameters.Default;
        float radius = h.Wheelbase / MathF.Tan(MathF.Max(h.MaxSteerAngle, 10f) * Mathf.Deg2Rad) + 1.5f;
        if (round % 2 == 1) yaw += 180f;
        var lanes = FieldLanes.Plan(centre, size, yaw, width, radius);
        if (lanes.Count == 0) lanes.Add(centre);
        return lanes;
    }

    /// <summary>
    /// The width of the strip the tool leaves, as one sees it on the ground: its brush reaches that many texels of
    /// the field's mask either side of the working point, and the mask spans the field.
    /// </summary>
    private static float WorkWidth(DrawTracks tool, float fieldWidth)
    {
        float w = 2f * tool._brushSize * fieldWidth / Pamint.MaskSize;
        return Math.Clamp(float.IsFinite(w) && w > 0f ? w : 3f, 1f, 12f);
    }

    /// <summary>The crop choice opens when a seeder enters a field to sow: pick the crop.</summary>
    private void AnswerCropChoice(Autopilot pilot)
    {
        var panel = UIController.Instance?.HarvestUI;
        if (!panel.IsAlive() || !panel!.activeInHierarchy) return;
        var buttons = panel.GetComponentsInChildren<Button>();
        var pick = buttons.FirstOrDefault(b => string.Equals(b.GetLabel()?.text, _crop, StringComparison.OrdinalIgnoreCase)) ?? buttons.FirstOrDefault();
        if (pilot.Hands.Press(pick)) pilot.Say("Sow " + (pick!.GetLabel()?.text ?? _crop));
    }
}

/// <summary>Stands still (foot on the brake) until something the autopilot waits for has happened.</summary>
public sealed class WaitTask : AutopilotTask
{
    private readonly string _name;
    private readonly Func<bool> _until;
    private readonly float _limit;

    public WaitTask(string name, Func<bool> until, float limit = 120f)
    {
        _name = name;
        _until = until;
        _limit = limit;
    }

    public override string Name => _name;
    public override float TimeLimit => _limit;

    public override TaskStatus Tick(Autopilot pilot)
    {
        if (pilot.Survey.Driven is { } v) pilot.Hands.Brake(v);
        return _until() ? TaskStatus.Done : TaskStatus.Running;
    }
}
