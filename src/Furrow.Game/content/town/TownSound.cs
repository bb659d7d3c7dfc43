using Furrow.Engine;

namespace Furrow.Game.Content.Town;

/// <summary>The placement sound, made in code: a short falling "thock" with a puff of noise.</summary>
internal static class TownSound
{
    public static AudioClip Placement()
    {
        const int rate = AudioSynth.DefaultRate;
        const float seconds = 0.16f;
        int n = (int)(rate * seconds);
        var data = new float[n];
        var rng = new Random(5);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float hz = 420f - 1400f * t;   // falls to about 200 Hz
            phase += 2f * MathF.PI * hz / rate;
            float body = MathF.Sin(phase) * MathF.Exp(-t * 28f);
            float puff = ((float)rng.NextDouble() * 2f - 1f) * MathF.Exp(-t * 90f) * 0.35f;
            float attack = MathF.Min(1f, i / (rate * 0.002f));
            data[i] = 0.55f * attack * (body + puff);
        }
        return AudioClip.Create("Placement", data, 1, rate);
    }
}
