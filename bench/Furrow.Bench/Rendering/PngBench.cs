using BenchmarkDotNet.Attributes;
using Furrow.Engine;

namespace Furrow.Bench.Rendering;

/// <summary>
/// Writing and reading a worked-area image (1024 × 1024 RGB, 60 % red), as a field does when a tool leaves it
/// and at every reset. The baselines are the general-purpose encoder and decoder the engine used before.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PngBench
{
    private Texture2D _mask = null!;
    private byte[] _png = null!;
    private Texture2D _into = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mask = new Texture2D(1024, 1024, TextureFormat.RGB24);
        var px = _mask.GetPixelData();
        for (int i = 0; i < 1024 * 614 * 3; i += 3) px[i] = 255;
        _mask.Apply();
        _png = _mask.EncodeToPNG();
        _into = new Texture2D(1024, 1024, TextureFormat.RGB24);
    }

    [Benchmark(Baseline = true, Description = "encode: StbImageWriteSharp (before)")]
    public int EncodeGeneral()
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(_mask.GetRawTextureData(), 1024, 1024, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms);
        return (int)ms.Length;
    }

    [Benchmark(Description = "encode: EncodeToPNG")]
    public int Encode() => _mask.EncodeToPNG().Length;

    [Benchmark(Description = "decode: StbImageSharp (before)")]
    public int DecodeGeneral() => StbImageSharp.ImageResult.FromMemory(_png, StbImageSharp.ColorComponents.RedGreenBlue).Data.Length;

    [Benchmark(Description = "decode: LoadImage (checked, direct path)")]
    public bool Decode() => _into.LoadImage(_png);
}
