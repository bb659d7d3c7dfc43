namespace Furrow.Engine;

/// <summary>
/// Plays clips. Headless, it keeps the play state and the position in the clip (advanced by real time times
/// pitch, so sound goes on while the game is paused); the back end plays what it sees. Contract for the back
/// end: restart the voice whenever <see cref="PlaySerial"/> changes, follow <see cref="isPlaying"/>,
/// <see cref="time"/>, <see cref="EffectiveVolume"/> and <see cref="pitch"/>, and start each entry of
/// <see cref="OneShots"/> once, by its id.
/// </summary>
public sealed class AudioSource : Behaviour, ILiveListMember
{
    /// <summary>At most this many one-shots at once per source; the oldest gives way.</summary>
    public const int MaxOneShots = 16;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    /// <summary>0 plain stereo, 1 fully positioned in 3D.</summary>
    public float spatialBlend;
    public AudioMixerGroup? outputAudioMixerGroup;

    private bool _playing;
    private bool _paused;
    private float _time;
    private static int s_oneShotIds;
    private readonly List<OneShot> _oneShots = new();

    int ILiveListMember.LiveListSlot { get; set; } = -1;

    public readonly record struct OneShot(int id, AudioClip clip, float volumeScale, float time);

    public bool isPlaying => _playing && !_paused;

    /// <summary>Bumps at every <see cref="Play"/>, so the back end restarts its voice from <see cref="time"/>.</summary>
    public int PlaySerial { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => _time;
        set => _time = clip is null ? 0f : Math.Clamp(value, 0f, clip.length);
    }

    public IReadOnlyList<OneShot> OneShots => _oneShots;

    /// <summary>Volume after mute, the mixer group and the listener volume: what the back end should play at.</summary>
    public float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f) * (outputAudioMixerGroup?.gain ?? 1f) * AudioListener.volume;

    public void Play()
    {
        if (clip is null) { _playing = false; return; }
        _playing = true;
        _paused = false;
        _time = 0f;
        PlaySerial++;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
    }

    public void Pause() { if (_playing) _paused = true; }

    public void UnPause() => _paused = false;

    /// <summary>Plays a clip over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null) return;
        if (_oneShots.Count >= MaxOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add(new OneShot(++s_oneShotIds, shot, Math.Clamp(volumeScale, 0f, 10f), 0f));
    }

    private void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    private void OnDisable() => Stop();

    private void Update()
    {
        if (!AudioListener.pause) Advance(Time.unscaledDeltaTime);
    }

    /// <summary>Moves play positions on by <paramref name="dt"/> real seconds (the engine calls it each frame).</summary>
    internal void Advance(float dt)
    {
        float p = MathF.Max(0f, pitch);
        if (_playing && !_paused && clip is not null)
        {
            _time += dt * p;
            if (_time >= clip.length)
            {
                if (loop && clip.length > 0) _time %= clip.length;
                else Stop();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            float t = s.time + dt * p;
            if (t >= s.clip.length) _oneShots.RemoveAt(i);
            else _oneShots[i] = s with { time = t };
        }
    }

    internal override void OnAttached() => RenderRegistry.Current.AudioSources.Add(this);
    internal override void OnDestroyedByEngine() => RenderRegistry.Current.AudioSources.Remove(this);
}

/// <summary>Where the player hears from, and the overall volume and pause of all sound (per world).</summary>
public sealed class AudioListener : Behaviour
{
    private sealed class State
    {
        public float volume = 1f;
        public bool pause;
    }

    private static State S => World.Current.GetService(static () => new State());

    public static float volume { get => S.volume; set => S.volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public static bool pause { get => S.pause; set => S.pause = value; }
}
