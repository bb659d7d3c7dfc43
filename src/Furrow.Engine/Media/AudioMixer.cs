namespace Furrow.Engine;

/// <summary>
/// A mixer with exposed float parameters in decibels (such as "GameVolume"). Groups route sources through it;
/// a group's gain is its volume parameter turned from dB into a linear factor.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    /// <summary>The quietest level: at or below this a group is silent.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, float> _exposed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _defaults = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer") { this.name = name; }

    /// <summary>The name of the master volume parameter (decibels) on <see cref="Master"/>.</summary>
    public const string MasterVolume = "GameVolume";

    /// <summary>
    /// The world's master mixer with "GameVolume" exposed at 0 dB: what the settings screen sets and the audio
    /// back end plays every sound through, whether or not a source is routed to one of its groups.
    /// </summary>
    public static AudioMixer Master => World.Current.GetService(static () => new AudioMixer("Master").Expose(MasterVolume));

    /// <summary>Bumps when a parameter changes, for a back end that polls.</summary>
    public int Version { get; private set; }

    /// <summary>Declares a parameter that <see cref="SetFloat"/> may change.</summary>
    public AudioMixer Expose(string parameter, float defaultDecibels = 0f)
    {
        _exposed[parameter] = defaultDecibels;
        _defaults[parameter] = defaultDecibels;
        Version++;
        return this;
    }

    public IEnumerable<string> exposedParameters => _exposed.Keys;

    /// <summary>Sets an exposed parameter (clamped to −80..20 dB; NaN refused). False when it is not exposed.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposed.ContainsKey(parameter) || float.IsNaN(value)) return false;
        _exposed[parameter] = Math.Clamp(value, MinDecibels, MaxDecibels);
        Version++;
        return true;
    }

    public bool GetFloat(string parameter, out float value) => _exposed.TryGetValue(parameter, out value);

    /// <summary>Back to the default the parameter was exposed with.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_defaults.TryGetValue(parameter, out var d)) return false;
        _exposed[parameter] = d;
        Version++;
        return true;
    }

    public AudioMixerGroup CreateGroup(string groupName, string? volumeParameter = null) => new(this, groupName, volumeParameter);

    public static float DecibelsToLinear(float db) => db <= MinDecibels ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDecibels(float linear) => linear <= 0f ? MinDecibels : MathF.Max(MinDecibels, 20f * MathF.Log10(linear));
}

/// <summary>A channel of a mixer; its gain follows one exposed parameter (or is 1).</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string? volumeParameter)
    {
        audioMixer = mixer;
        this.name = name;
        this.volumeParameter = volumeParameter;
    }

    public AudioMixer audioMixer { get; }
    public string? volumeParameter { get; }

    public float gain => volumeParameter is not null && audioMixer.GetFloat(volumeParameter, out var db) ? AudioMixer.DecibelsToLinear(db) : 1f;
}
