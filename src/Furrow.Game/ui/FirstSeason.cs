using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;
using Orvanta.PopUpSystem;

namespace Furrow.Game.UI;

/// <summary>
/// The first season's tutorial: the steps of one crop from soil to money, each shown in the pop-up panel when
/// play reaches it (the welcome and the coupling at once, the work once an implement is coupled, and so on).
/// The steps are <see cref="Tutorial"/> components of one <see cref="TutorialManager"/>; this director binds the
/// panel's close button to a plain close and opens the next step itself. How far the player got is stored
/// under <see cref="ProgressKey"/>, so the tutorial carries on where it was and never repeats once done.
/// </summary>
public sealed class FirstSeason : Behaviour
{
    public const string ProgressKey = "FirstSeasonStep";

    /// <summary>One step: what it says, and when play has reached it.</summary>
    public readonly record struct Step(string Explanation, Func<bool> Reached);

    public static readonly string[] Texts =
    [
        "Your farm's first season: couple, work, sow, harvest, unload and sell one crop. "
            + "The line under the money says what to do next; " + GameKeys.KeyName(GameKeys.LegendKey) + " lists the keys.",
        "COUPLE: back the tractor (" + GameKeys.First(DrivingKeys.Gear) + " reverses) up to the plough behind it until ATTACH shows, then press "
            + GameKeys.First(GameKeys.Couple) + ".",
        "WORK: drive onto Field 1 and press " + GameKeys.First(GameKeys.Work) + ". Cover the field; at 90 % it moves on. "
            + "Then the cultivator does the second pass the same way.",
        "SOW: couple the seeder and drive onto the field, choose a crop and cover the field. The crop is ripe 30 seconds later.",
        "HARVEST: switch to the harvester (" + GameKeys.First(GameKeys.Switch) + "), drive into the ripe field and press "
            + GameKeys.First(GameKeys.Work) + " to cut.",
        "UNLOAD: switch to the truck and park its trailer under the harvester's pipe for 5 seconds.",
        "SELL: drive the trailer onto the SELL POINT and wait 5 seconds: the load pays 5000.",
        "Well done! Spend your money at the FUEL station or in the SHOP. Fields behind a rope fence are not yours yet.",
    ];

    public const string WelcomeBack = "Welcome back: your first season carries on. The line under the money says what to do next.";

    public int Done { get; private set; }

    /// <summary>The step on screen, or -1.</summary>
    public int Open { get; private set; } = -1;

    private Step[] _steps = Array.Empty<Step>();
    private int _boundTo = -1;
    private int _lastMoney;
    private bool _sold;
    private float _wait;

    /// <summary>
    /// Places the tutorial in the scene being built, from the stored step on; nothing once it was finished.
    /// The manager opens the first remaining step at its start.
    /// </summary>
    public static FirstSeason? Place()
    {
        int done = Math.Clamp(PlayerPrefs.GetInt(ProgressKey, 0), 0, Texts.Length);
        if (done >= Texts.Length) return null;
        var root = new GameObject("Tutorial");
        root.AddComponent<TutorialManager>();
        var director = root.AddComponent<FirstSeason>();
        director.Done = done;
        // The manager opens order 0 at once: a later visit opens with a reminder in place of the step read last.
        int first = done == 0 ? 0 : done - 1;
        director._first = first;
        for (int i = first; i < Texts.Length; i++)
        {
            var go = new GameObject("Step " + i);
            go.transform.SetParent(root.transform, false);
            // Ordered from 0 as the manager wants: order k is step first + k.
            var t = go.AddComponent<Tutorial>();
            t.order = i - first;
            t.explanation = i < done ? WelcomeBack : Texts[i];
        }
        return director;
    }

    private int _first;

    private void Awake()
    {
        _steps = Steps();
        _lastMoney = GameCurrencyManager.Money;
        GameCurrencyManager.OnChangeMoney += OnMoney;
    }

    private void OnDestroy() => GameCurrencyManager.OnChangeMoney -= OnMoney;

    private void OnMoney()
    {
        int money = GameCurrencyManager.Money;
        if (money - _lastMoney >= FillAmount.SalePrice) _sold = true;
        _lastMoney = money;
    }

    private void Update()
    {
        var manager = TutorialManager.Instance;
        var popUp = PopUpSystem.Instance;
        if (manager is null || popUp is null) return;

        // A step the manager just opened: its close only closes; the next step waits for play to reach it.
        if (popUp.IsShown && manager.Current is { } shown && shown.order != _boundTo)
        {
            Bind(popUp, shown.order);
            return;
        }
        // Closed, by its button or by another message taking the panel.
        if (Open >= 0 && !popUp.IsShown)
        {
            Done = Open + 1;
            Open = -1;
            PlayerPrefs.SetInt(ProgressKey, Done);
        }
        if (Open >= 0 || popUp.IsShown || Done >= _steps.Length) return;

        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = 0.25f;
        if (!_steps[Done].Reached()) return;
        // Closing the panel dropped the title the manager staged for the steps after the first: stage it again.
        if (Done > 0) popUp.SetTitle("WELCOME");
        manager.SetNextTutorial(Done - _first);
        if (popUp.IsShown && manager.Current is { } opened) Bind(popUp, opened.order);
    }

    private void Bind(PopUpSystem popUp, int order)
    {
        _boundTo = order;
        Open = _first + order;
        popUp.closeUiButton?.onClick.RemoveAllListeners();
        popUp.closeUiButton?.onClick.AddListener(() => PopUpSystem.Instance?.Hide());
    }

    private Step[] Steps()
    {
        bool Always() => true;
        return
        [
            new(Texts[0], Always),
            new(Texts[1], Always),
            new(Texts[2], () => Fields().Any(f => f.stage >= 1) || Coupled()),
            new(Texts[3], () => Fields().Any(f => f.stage >= 2 || f.plantPlanted)),
            new(Texts[4], () => Fields().Any(f => f.plantGrowed) || Tanks().Any(t => t.currentCapacity > 0f)),
            new(Texts[5], () => Tanks().Any(t => !t.remorca && t.currentCapacity > 0f) || Tanks().Any(t => t.remorca && t.currentCapacity > 0f)),
            new(Texts[6], () => Tanks().Any(t => t.remorca && t.currentCapacity > 0f) || _sold),
            new(Texts[7], () => _sold),
        ];
    }

    private static IEnumerable<Pamint> Fields() => FindObjectsOfType<Pamint>().Where(f => f.unlocked);
    private static IEnumerable<FillAmount> Tanks() => FindObjectsOfType<FillAmount>();

    /// <summary>A ground-working implement (not the harvester's header) coupled to a vehicle of the fleet.</summary>
    private static bool Coupled()
    {
        var fleet = ChangeVehicle.instance;
        if (!fleet.IsAlive()) return false;
        foreach (var v in fleet.vehicles)
        {
            var tool = v.IsAlive() ? CheckVehicleStats.ToolOf(v.AttachedTrailer) : null;
            if (tool is not null && tool.id is >= 0 and <= 2) return true;
        }
        return false;
    }
}
