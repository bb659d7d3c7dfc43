using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using UnloadPoint = Orvanta.FarmData.Point;

namespace Furrow.Game.UI;

/// <summary>
/// The gameplay scene's sound cues: a click for every button pressed, coins when the money rises (a sale, a
/// reward), grain pouring while a harvester unloads into a trailer or a trailer is being sold, and each vehicle's
/// own engine note. The overall volume is the settings' master volume, applied by the audio back end; with no
/// sound device nothing is heard and nothing fails.
/// </summary>
public sealed class SoundCues : Behaviour
{
    public const float ScanInterval = 1f;

    public AudioSource? ui;
    public AudioSource? pour;

    private readonly HashSet<Button> _wired = new(ReferenceEqualityComparer.Instance);
    private int _lastMoney;
    private float _scan;
    private UnloadPoint[] _points = Array.Empty<UnloadPoint>();
    private FillAmount[] _tanks = Array.Empty<FillAmount>();

    /// <summary>How many clicks, coin sounds and pours have started: what a test can read without a sound device.</summary>
    public int Clicks { get; private set; }
    public int Coins { get; private set; }
    public bool Pouring => pour.IsAlive() && pour.isPlaying;

    public static SoundCues Create()
    {
        var go = new GameObject("Sound cues");
        var cues = go.AddComponent<SoundCues>();
        cues.ui = Source(go, null, false);
        cues.pour = Source(go, GameSounds.Pour, true);
        cues.pour.volume = 0.5f;
        return cues;
    }

    private static AudioSource Source(GameObject go, AudioClip? clip, bool loop)
    {
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        s.clip = clip;
        return s;
    }

    private void Awake()
    {
        _lastMoney = GameCurrencyManager.Money;
        GameCurrencyManager.OnChangeMoney += OnMoney;
    }

    private void OnDestroy() => GameCurrencyManager.OnChangeMoney -= OnMoney;

    private void Start() => Scan();

    private void OnMoney()
    {
        int money = GameCurrencyManager.Money;
        bool rose = money > _lastMoney;
        _lastMoney = money;
        if (!rose || !ui.IsAlive()) return;
        ui.PlayOneShot(GameSounds.Coins, 0.8f);
        Coins++;
    }

    private void Update()
    {
        _scan -= Time.unscaledDeltaTime;
        if (_scan <= 0f) Scan();

        bool moving = false;
        foreach (var p in _points) if (p.IsAlive() && p.IsUnloading) moving = true;
        foreach (var t in _tanks) if (t.IsAlive() && t.IsSelling) moving = true;
        if (!pour.IsAlive()) return;
        if (moving && !pour.isPlaying) pour.Play();
        else if (!moving && pour.isPlaying) pour.Stop();
    }

    /// <summary>New buttons get the click (a scene listener, so re-binding a shared button keeps it); vehicles get their engine note.</summary>
    private void Scan()
    {
        _scan = ScanInterval;
        _points = FindObjectsOfType<UnloadPoint>();
        _tanks = FindObjectsOfType<FillAmount>();
        // Pedals and steering are held, not clicked: they stay quiet.
        if (DrivingControls.Current is { } c)
            foreach (var held in new[] { c.ThrottleButton, c.BrakeButton, c.SteerLeftButton, c.SteerRightButton })
                if (held is not null) _wired.Add(held);
        foreach (var b in FindObjectsOfType<Button>())
            if (_wired.Add(b)) b.onClick.AddPersistentListener(PlayClick);
        foreach (var v in FindObjectsOfType<VehicleController>()) GiveEngineNote(v);
    }

    private void PlayClick()
    {
        if (!ui.IsAlive()) return;
        ui.PlayOneShot(GameSounds.Click, 0.6f);
        Clicks++;
    }

    /// <summary>The vehicle's engine sound plays its kind's note (a sound the vehicle brought itself is kept).</summary>
    public static void GiveEngineNote(VehicleController v)
    {
        var src = v.EngineSound;
        if (!src.IsAlive() || src.clip is not { } clip || clip.name != "EngineHum") return;
        src.clip = GameSounds.Engine(NextStepLabel.KindOf(v));
        if (src.isPlaying) src.Play();
    }
}
