/*
 * Measures ways of reading a 1024 x 1024 float mask back and of painting into it. Setup builds the
 * mask, readable texture, copy buffer and brush that the benchmark methods share. The read-back
 * methods first make the mask the active render texture, since ReadPixels is given no source, and
 * differ in what they do with the pixels afterwards. The two brush methods write into the mask
 * itself, moving to a new place on each call through NextCoordinate. Each benchmark returns a
 * value so that its result is consumed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;

namespace Furrow.Bench.Rendering;

/// <summary>
/// The field mask's costs: the periodic read-back that counts worked (pure red) texels, and the brush that
/// paints a small square every physics step. The baseline is a plain copy of the same 16 MiB of floats, the
/// memory-bandwidth floor for anything that reads the whole mask once.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MaskBench
{
    private const int Size = 1024;
    private RenderTexture _mask = null!;
    private Texture2D _readable = null!;
    private float[] _copyTarget = null!;
    private Material _brush = null!;
    private int _step;
    /// <summary>
    /// Allocated by the first ReadBackAndCountKeptArray call and reused, so later calls do not pay
    /// for another 1,048,576 elements.
    /// </summary>
    private Color32[]? _kept;

    [GlobalSetup]
    public void Setup()
    {
        _mask = new RenderTexture(Size, Size, 0, RenderTextureFormat.ARGBFloat);
        _mask.Clear(Color.black);
        // Integer arithmetic gives 1024 * 3 / 5 = 614, so 614 full rows, or 628,736 texels, start
        // red.
        _mask.Fill(new RectInt(0, 0, Size, Size * 3 / 5), Color.red); // 60 % worked
        _readable = new Texture2D(Size, Size, TextureFormat.RGB24);
        _copyTarget = new float[Size * Size * 4];
        _brush = new Material(Shader.Find(GroundBrushShader.ShaderName)); // the brush a ground tool paints with
        _brush.SetFloat("_Size", 35f); // a 70 x 70 square of effect
        _brush.SetFloat("_Strength", 1f);
    }

    [Benchmark(Baseline = true, Description = "copy 16 MiB of floats (bandwidth floor)")]
    public float CopyWholeMask()
    {
        _mask.ReadOnlyData.CopyTo(_copyTarget);
        return _copyTarget[^1];
    }

    [Benchmark(Description = "ReadPixels 1024² float -> RGB24, GetPixels32, count red")]
    public int ReadBackAndCount()
    {
        RenderTexture.active = _mask;
        _readable.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
        _readable.Apply();
        var px = _readable.GetPixels32();
        // RGB24 stores no alpha, so a match depends on the pixels coming back with alpha 255.
        var red = new Color32(255, 0, 0, 255);
        int n = 0;
        for (int i = 0; i < px.Length; i++) if (px[i] == red) n++;
        return n;
    }

    [Benchmark(Description = "ReadPixels 1024² float -> RGB24 alone")]
    public int ReadBackOnly()
    {
        RenderTexture.active = _mask;
        _readable.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
        return _readable.Version;
    }

    [Benchmark(Description = "ReadPixels, CopyPixels32 into a kept array, count red")]
    public int ReadBackAndCountKeptArray()
    {
        RenderTexture.active = _mask;
        _readable.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
        _readable.Apply();
        _kept ??= new Color32[Size * Size];
        _readable.CopyPixels32(_kept);
        var red = new Color32(255, 0, 0, 255);
        int n = 0;
        var px = _kept;
        for (int i = 0; i < px.Length; i++) if (px[i] == red) n++;
        return n;
    }

    [Benchmark(Description = "ReadPixels, CountPixels(red)")]
    public int ReadBackAndCountPixels()
    {
        RenderTexture.active = _mask;
        _readable.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
        _readable.Apply();
        return _readable.CountPixels(new Color32(255, 0, 0, 255));
    }

    [Benchmark(Description = "bounded brush blit, 70 x 70 on 1024² float")]
    public int BoundedBlit()
    {
        _brush.SetVector("_Coordinate", NextCoordinate());
        // The mask is both source and target here, whereas BrushStep pays for a full copy to keep
        // the two apart.
        Graphics.Blit(_mask, _mask, _brush);
        return _mask.Version;
    }

    [Benchmark(Description = "brush step: temp copy of the mask, then bounded blit back")]
    public int BrushStep()
    {
        _brush.SetVector("_Coordinate", NextCoordinate());
        var temp = RenderTexture.GetTemporary(Size, Size, 0, RenderTextureFormat.ARGBFloat);
        Graphics.Blit(_mask, temp);
        Graphics.Blit(temp, _mask, _brush);
        RenderTexture.ReleaseTemporary(temp);
        return _mask.Version;
    }

    /// <summary>
    /// Spreads the brush over the mask without randomness. The remainders put both coordinates
    /// between texels 60 and 959, clear of the edges, before scaling to 0..1: step 1 gives 97 /
    /// 1024 and 113 / 1024. As 37 and 53 share no factor with 900, places repeat only after 900
    /// steps.
    /// </summary>
    private Vector4 NextCoordinate()
    {
        _step++;
        return new Vector4((_step * 37 % 900 + 60) / (float)Size, (_step * 53 % 900 + 60) / (float)Size, 0, 0);
    }
}
