namespace Furrow.Engine;

/// <summary>Sound as float samples (−1..1, channels interleaved), made in code. The back end uploads by <see cref="Version"/>.</summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Ten minutes of stereo at 48 kHz; longer clips are refused.</summary>
    public const int MaxSamples = 48000 * 2 * 600;

    private float[] _data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = lengthSamples;
        _data = new float[lengthSamples * channels];
    }

    public int channels { get; }
    public int frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int samples { get; }

    public float length => (float)samples / frequency;
    public int Version { get; private set; }

    /// <summary>An empty (silent) clip to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "1000 to 192000 Hz");
        if (lengthSamples < 1 || (long)lengthSamples * channels > MaxSamples) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>A clip holding <paramref name="data"/> (interleaved; the length is rounded down to whole frames).</summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        var c = Create(name, Math.Max(1, data.Length / Math.Max(1, channels)), channels, frequency);
        c.SetData(data, 0);
        return c;
    }

    /// <summary>Copies samples in from frame <paramref name="offsetSamples"/>; values are clamped to −1..1 and NaN becomes silence.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = Math.Min(data.Length, _data.Length - start);
        for (int i = 0; i < n; i++)
        {
            float v = data[i];
            _data[start + i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        Version++;
        return true;
    }

    public bool GetData(Span<float> into, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = Math.Min(into.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(into);
        return true;
    }

    /// <summary>The samples, interleaved, for the back end.</summary>
    public ReadOnlySpan<float> Data => _data;
}

/// <summary>Small sound generators for clips made in code.</summary>
public static class AudioSynth
{
    public const int DefaultRate = 44100;

    /// <summary>A sine tone with short fades at both ends (no clicks).</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float amplitude = 0.5f, int rate = DefaultRate)
    {
        int n = Frames(seconds, rate);
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        Fade(d, rate);
        return AudioClip.Create(name, d, 1, rate);
    }

    /// <summary>White noise, repeatable by seed, optionally smoothed towards a rumble (0 none .. 0.99 heavy).</summary>
    public static AudioClip Noise(string name, float seconds, float amplitude = 0.3f, int seed = 1, float smoothing = 0f, int rate = DefaultRate)
    {
        int n = Frames(seconds, rate);
        var d = new float[n];
        var r = new System.Random(seed);
        float k = Math.Clamp(smoothing, 0f, 0.99f), prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float white = (float)(r.NextDouble() * 2 - 1);
            prev = prev * k + white * (1f - k);
            d[i] = prev;
        }
        Normalise(d, amplitude);
        Fade(d, rate);
        return AudioClip.Create(name, d, 1, rate);
    }

    /// <summary>
    /// A looping engine hum: a base note with a few harmonics and a firing pulse. The length is a whole number of
    /// base periods, so it loops without a click; play it with pitch to follow the engine speed.
    /// </summary>
    public static AudioClip EngineHum(string name, float baseHz = 55f, float seconds = 1f, float amplitude = 0.4f, int rate = DefaultRate)
    {
        baseHz = Math.Clamp(baseHz, 10f, 2000f);
        int periods = Math.Max(1, (int)MathF.Round(seconds * baseHz));
        int n = Math.Max(1, (int)MathF.Round(periods * rate / baseHz));
        var d = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Phase over the whole clip so every partial ends where it started.
            float ph = 2f * MathF.PI * periods * i / n;
            float v = MathF.Sin(ph) + 0.5f * MathF.Sin(2 * ph) + 0.3f * MathF.Sin(3 * ph) + 0.15f * MathF.Sin(5 * ph);
            float pulse = 0.6f + 0.4f * MathF.Pow(MathF.Max(0f, MathF.Sin(2 * ph)), 4);
            d[i] = v * pulse;
        }
        Normalise(d, amplitude);
        return AudioClip.Create(name, d, 1, rate);
    }

    private static int Frames(float seconds, int rate) => Math.Max(1, (int)MathF.Round(Math.Clamp(seconds, 0.001f, 600f) * rate));

    private static void Normalise(float[] d, float amplitude)
    {
        float peak = 0f;
        foreach (var v in d) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak <= 0f) return;
        float k = amplitude / peak;
        for (int i = 0; i < d.Length; i++) d[i] *= k;
    }

    private static void Fade(float[] d, int rate)
    {
        int f = Math.Min(d.Length / 2, rate / 200);
        for (int i = 0; i < f; i++)
        {
            float k = (float)i / f;
            d[i] *= k;
            d[d.Length - 1 - i] *= k;
        }
    }
}
