using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// The farm's sounds, made in code once per world: a button click, the coins of a sale, the grain pouring while
/// a load changes hands, and an engine note for each kind of vehicle (the vehicle plays it with a pitch that
/// follows its speed).
/// </summary>
public static class GameSounds
{
    private sealed class Bank
    {
        public AudioClip? Click, Coins, Pour;
        public readonly AudioClip?[] Engines = new AudioClip?[4];
    }

    private static Bank B => World.Current.GetService(static () => new Bank());

    private const int Rate = AudioSynth.DefaultRate;

    public static AudioClip Click => B.Click ??= MakeClick();
    public static AudioClip Coins => B.Coins ??= MakeCoins();
    public static AudioClip Pour => B.Pour ??= AudioSynth.Noise("Pour", 1.5f, 0.22f, seed: 7, smoothing: 0.85f);

    /// <summary>A tractor's diesel thrum, the harvester's deeper drone, the truck's higher growl.</summary>
    public static AudioClip Engine(DrivenKind kind)
    {
        var bank = B;
        return bank.Engines[(int)kind] ??= kind switch
        {
            DrivenKind.Harvester => AudioSynth.EngineHum("Harvester engine", 36f, 1f, 0.42f),
            DrivenKind.Truck => AudioSynth.EngineHum("Truck engine", 58f, 1f, 0.36f),
            _ => AudioSynth.EngineHum("Tractor engine", 44f, 1f, 0.4f),
        };
    }

    /// <summary>A short tick: a high note dying in a few milliseconds over a breath of noise.</summary>
    private static AudioClip MakeClick()
    {
        int n = (int)(Rate * 0.045f);
        var d = new float[n];
        var rng = new Random(3);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float tone = MathF.Sin(2f * MathF.PI * 1800f * t) * MathF.Exp(-t * 120f);
            float noise = ((float)rng.NextDouble() * 2f - 1f) * MathF.Exp(-t * 260f) * 0.3f;
            d[i] = 0.5f * MathF.Min(1f, i / (Rate * 0.001f)) * (tone + noise);
        }
        return AudioClip.Create("Click", d, 1, Rate);
    }

    /// <summary>Two bright bell notes, a fifth apart, like coins on a counter.</summary>
    private static AudioClip MakeCoins()
    {
        int n = (int)(Rate * 0.7f);
        var d = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = Bell(t, 1318.5f);
            float t2 = t - 0.12f;
            if (t2 > 0f) v += Bell(t2, 1975.5f);
            d[i] = 0.35f * v * MathF.Min(1f, i / (Rate * 0.002f));
        }
        return AudioClip.Create("Coins", d, 1, Rate);
    }

    private static float Bell(float t, float hz)
        => (MathF.Sin(2f * MathF.PI * hz * t) + 0.4f * MathF.Sin(2f * MathF.PI * hz * 2.76f * t)) * MathF.Exp(-t * 7f);
}
