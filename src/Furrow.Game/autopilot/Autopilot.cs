using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Orvanta.FarmData;

namespace Furrow.Game.Autopilot;

/// <summary>
/// Plays the farm through the player's own inputs (<see cref="PlayerHands"/>): each frame it ticks the task at
/// hand and, when that ends, picks the next from what the farm looks like (<see cref="SeasonPlan"/>). Every task
/// start and end goes to the log; the current task is <see cref="Current"/>, shown by the demo overlay.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public readonly PlayerHands Hands = new();
    public readonly FarmSurvey Survey = new();
    public SeasonPlan Plan = new();

    /// <summary>Buy a vehicle when the money allows (beyond what the season needs for fuel and rescue).</summary>
    public bool BuyWhenRich = true;

    public AutopilotTask? Current { get; private set; }

    /// <summary>Sales seen (a trailer's load sold at the sell point).</summary>
    public int Sales { get; private set; }

    /// <summary>Every stage the watched field has been in, in order (the first entry is where it stood at start).</summary>
    public readonly List<int> StagesSeen = new();

    /// <summary>Failed tasks, "name: why".</summary>
    public readonly List<string> Failures = new();

    /// <summary>Raised when a task starts (the overlay listens).</summary>
    public event Action<AutopilotTask>? TaskStarted;

    private readonly HashSet<FillAmount> _selling = new();
    private float _idleUntil;

    private void FixedUpdate() => Hands.FlushKeys();

    private void Update()
    {
        Watch();
        if (Time.unscaledTime < _idleUntil) return;
        DismissMessages();
        var task = Current ??= Begin(Plan.Next(this));
        if (task is null)
        {
            // Nothing to do: look again in a second.
            _idleUntil = Time.unscaledTime + 1f;
            return;
        }
        var status = Time.time - task.StartedAt > task.TimeLimit
            ? TaskStatus.Failed
            : task.Tick(this);
        if (status == TaskStatus.Running) return;
        if (status == TaskStatus.Failed)
        {
            string why = task.Why.Length > 0 ? task.Why : "took longer than " + task.TimeLimit + " s";
            Failures.Add(task.Name + ": " + why);
            Say("failed " + task.Name + ": " + why);
            Plan.Failed(this, task);
            _idleUntil = Time.unscaledTime + 1f;
        }
        else Say("done " + task.Name);
        task.End(this);
        Current = null;
    }

    private AutopilotTask? Begin(AutopilotTask? task)
    {
        if (task is null) return null;
        task.StartedAt = Time.time;
        Say(task.Name);
        TaskStarted?.Invoke(task);
        return task;
    }

    /// <summary>Sales and stage changes, as the player would notice them.</summary>
    private void Watch()
    {
        var field = Plan.Field(this);
        if (field is not null && (StagesSeen.Count == 0 || StagesSeen[^1] != field.stage))
        {
            StagesSeen.Add(field.stage);
            if (StagesSeen.Count > 1) Say(field.name + " is at stage " + field.stage);
        }
        foreach (var t in Survey.CargoTrailers)
        {
            if (t.IsSelling) _selling.Add(t);
            else if (_selling.Remove(t) && !(t.currentCapacity > 0f))
            {
                Sales++;
                Say("sold, money " + GameCurrencyManager.Money);
            }
        }
    }

    /// <summary>
    /// A message box in front (a wrong vehicle, no money) and the info panel (the tutorial's steps) are read and
    /// closed with their OK; the fuel offer of a station passed on the way (not the one a refuel went for) gets a
    /// CANCEL.
    /// </summary>
    private void DismissMessages()
    {
        var info = Orvanta.PopUpSystem.PopUpSystem.Instance;
        if (info is { IsShown: true } && Hands.Press(info.closeUiButton))
            Say("read: " + info.ShownTitle + ": " + info.ShownMessage.Replace('\n', ' '));
        var box = PopUpScriptable.popUpBox;
        // The OK clears the channel's text: read it first.
        string? message = PopUpScriptable.popUpText;
        if (box.IsAlive() && box!.activeInHierarchy && Hands.Press(PopUpScriptable.okButton))
            Say("message: " + message);
        var hud = UIController.Instance;
        if (Current is not RefuelTask && hud?.fuelStation is { activeInHierarchy: true } && Hands.Press(hud.cancelRefillButton))
            Say("passed the fuel station");
    }

    /// <summary>Hands the game back to the player: the current task ends, every control is let go.</summary>
    public void HandBack()
    {
        Current?.End(this);
        Current = null;
        Hands.LetGo();
        enabled = false;
        Say("the player takes over");
    }

    private void OnDisable() => Hands.LetGo();

    public void Say(string line) => Debug.Log("Autopilot: " + line);
}
