/*
 * Mirrors the state of the engine's audio sources into raylib on each Update. Init must run first,
 * because Update does nothing until a device has been opened. Update visits the registered
 * sources, sets the master volume, then frees the voices of destroyed sources and the one-shots
 * that have finished. UpdateSource compares each source with its remembered Voice to decide what
 * to load, start or stop, and SoundFor supplies the cached sound that the aliases are made from.
 * Dispose releases the aliases, sounds and device.
 */
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Plays the engine's audio through raylib when a sound device exists; with none, every call is a silent no-op.
/// Each source gets a voice (an alias of its clip's sound) restarted when the source's play serial changes;
/// one-shots get their own short-lived aliases. The mixer's "GameVolume" (dB) is the master volume.
/// </summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    public const string MasterParameter = "GameVolume";
    private const int MaxLiveOneShots = 64;

    /// <summary>
    /// What was last applied for one source. An Alias with FrameCount 0 means nothing is loaded,
    /// and the int.MinValue fields stand for "nothing seen yet", so the first usable clip is
    /// loaded.
    /// </summary>
    private sealed class Voice
    {
        public Sound Alias;
        public AudioClip? Clip;
        public int ClipVersion = int.MinValue;
        public int Serial = int.MinValue;
        /// <summary>
        /// Ids of one-shots already dealt with, since a shot can stay in the source's list over
        /// several updates.
        /// </summary>
        public readonly HashSet<int> StartedShots = new();
    }

    private readonly Dictionary<AudioClip, (Sound Sound, int Version)> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _shots = new();
    private readonly List<AudioSource> _gone = new();
    private bool _started;
    /// <summary>
    /// Starts outside the range of real volumes, so the first Update always sends one to raylib.
    /// </summary>
    private float _master = -1f;

    public bool Ready => _started && Raylib.IsAudioDeviceReady();

    public void Init()
    {
        try
        {
            // With no sound card, ALSA and raylib print a screenful while probing: our log says it in one line.
            AlsaQuiet.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _started = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _started = false;
        }
        Engine.Debug.Log(_started ? "Audio device ready" : "No audio device: sound is off");
    }

    public void Update()
    {
        if (!Ready) return;
        AudioMixer? mixer = null;
        foreach (var src in RenderRegistry.Current.AudioSources)
        {
            if (src.IsDestroyed) continue;
            var group = src.outputAudioMixerGroup;
            // The first live source whose group's mixer has the parameter decides the mixer.
            // Failing that, AudioMixer.Master is used, and without a readable value the volume is
            // 1.
            if (mixer is null && group is not null && group.audioMixer.GetFloat(MasterParameter, out _)) mixer = group.audioMixer;
            UpdateSource(src);
        }
        mixer ??= AudioMixer.Master;
        float master = AudioListener.pause ? 0f : mixer is not null && mixer.GetFloat(MasterParameter, out var db) ? AudioMixer.DecibelsToLinear(db) : 1f;
        // Calls raylib only for a noticeable change. The unclamped value is remembered, while
        // raylib receives at most 1, so a positive gain does not amplify.
        if (MathF.Abs(master - _master) > 1e-4f)
        {
            _master = master;
            Raylib.SetMasterVolume(Math.Clamp(master, 0f, 1f));
        }
        ReapVoices();
        ReapShots();
    }

    private void UpdateSource(AudioSource src)
    {
        if (!_voices.TryGetValue(src, out var v)) _voices[src] = v = new Voice();
        var group = src.outputAudioMixerGroup;
        // The master volume already carries "GameVolume": do not count it twice through the source's group.
        float volume = src.EffectiveVolume;
        // With an effective volume of 0.4 and a group gain of 0.5, the voice is set to 0.8, and a
        // master of 0.5 brings it back to 0.4. The threshold avoids dividing by zero for a muted
        // group.
        if (group is { volumeParameter: MasterParameter } && group.gain > 1e-6f) volume /= group.gain;
        volume = Math.Clamp(volume, 0f, 1f);
        bool live = src.isActiveAndEnabled;

        // SoundFor has to run before the version test, because it fills or refreshes the _sounds
        // entry read there. With no clip or no usable sound, the existing alias stays.
        if (src.clip is { } clip && SoundFor(clip) is { } sound && (v.Clip != clip || v.ClipVersion != _sounds[clip].Version))
        {
            if (v.Alias.FrameCount != 0) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
            v.Alias = Raylib.LoadSoundAlias(sound);
            v.Clip = clip;
            v.ClipVersion = _sounds[clip].Version;
            // Forgetting the serial makes the block below treat the new alias as a fresh play
            // request.
            v.Serial = int.MinValue;
        }
        if (v.Alias.FrameCount != 0)
        {
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, Math.Clamp(src.pitch, 0.05f, 4f));
            bool want = live && src.isPlaying;
            // A new serial restarts the sound from its beginning, even if it is still playing.
            // With an unchanged serial, a finished sound is started again only when the source
            // loops, because raylib does not repeat a Sound by itself.
            if (v.Serial != src.PlaySerial)
            {
                v.Serial = src.PlaySerial;
                Raylib.StopSound(v.Alias);
                if (want) Raylib.PlaySound(v.Alias);
            }
            else if (want && !Raylib.IsSoundPlaying(v.Alias) && src.loop) Raylib.PlaySound(v.Alias);
            else if (!want && Raylib.IsSoundPlaying(v.Alias)) Raylib.StopSound(v.Alias);
        }

        foreach (var shot in src.OneShots)
        {
            // The order of the tests matters: an inactive source leaves the id unrecorded, so the
            // shot may still start later, while a shot refused at the limit of 64 is already
            // recorded and is dropped for good.
            if (!live || !v.StartedShots.Add(shot.id) || _shots.Count >= MaxLiveOneShots) continue;
            if (SoundFor(shot.clip) is not { } s) continue;
            var alias = Raylib.LoadSoundAlias(s);
            Raylib.SetSoundVolume(alias, Math.Clamp(volume * shot.volumeScale, 0f, 1f));
            Raylib.SetSoundPitch(alias, Math.Clamp(src.pitch, 0.05f, 4f));
            Raylib.PlaySound(alias);
            _shots.Add(alias);
        }
        // Bounds the memory held for a source that fires many shots.
        if (v.StartedShots.Count > 256) v.StartedShots.Clear();
    }

    /// <summary>The clip's samples as a raylib sound (32-bit float wave), rebuilt when the clip's data changes.</summary>
    private Sound? SoundFor(AudioClip clip)
    {
        if (clip.IsDestroyed || clip.samples <= 0 || clip.channels <= 0 || clip.frequency <= 0) return null;
        if (_sounds.TryGetValue(clip, out var have) && have.Version == clip.Version) return have.Sound;
        // When the clip was not cached, have is the default value with FrameCount 0, so nothing is
        // unloaded.
        if (have.Sound.FrameCount != 0) Raylib.UnloadSound(have.Sound);
        var data = clip.Data;
        // The buffer comes from raylib's allocator because UnloadWave frees it with the matching
        // call. For example, 88,200 floats need 352,800 bytes.
        var wave = new Wave
        {
            SampleCount = (uint)clip.samples, // frames: samples per channel
            SampleRate = (uint)clip.frequency,
            SampleSize = 32,
            Channels = (uint)clip.channels,
            Data = Raylib.MemAlloc((uint)(data.Length * sizeof(float))),
        };
        data.CopyTo(new Span<float>(wave.Data, data.Length));
        var sound = Raylib.LoadSoundFromWave(wave);
        // LoadSoundFromWave has made its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        _sounds[clip] = (sound, clip.Version);
        return sound.FrameCount != 0 ? sound : null;
    }

    /// <summary>
    /// Update skips destroyed sources, so their voices are stopped and released here. The keys are
    /// gathered in the reused _gone list and removed after the walk.
    /// </summary>
    private void ReapVoices()
    {
        _gone.Clear();
        foreach (var (src, v) in _voices)
        {
            if (!src.IsDestroyed) continue;
            if (v.Alias.FrameCount != 0) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
            _gone.Add(src);
        }
        foreach (var s in _gone) _voices.Remove(s);
    }

    private void ReapShots()
    {
        // Walks backwards so that RemoveAt does not shift an unvisited entry past the index. Each
        // removal also frees a place under the one-shot limit.
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_shots[i])) continue;
            Raylib.UnloadSoundAlias(_shots[i]);
            _shots.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        // Makes a second Dispose, or one without a successful Init, do nothing.
        if (!_started) return;
        _started = false;
        if (!Raylib.IsAudioDeviceReady()) return;
        // Aliases share the sample data of their sounds, so they are unloaded before the sounds,
        // and the device closes last.
        foreach (var s in _shots) Raylib.UnloadSoundAlias(s);
        foreach (var v in _voices.Values) if (v.Alias.FrameCount != 0) Raylib.UnloadSoundAlias(v.Alias);
        foreach (var (s, _) in _sounds.Values) if (s.FrameCount != 0) Raylib.UnloadSound(s);
        _shots.Clear();
        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
