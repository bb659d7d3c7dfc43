using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.SaveFiles;
using Orvanta.FarmData;

namespace Furrow.Bench.Game;

/// <summary>A field's read-back, save and load on a full 1024 × 1024 mask, half worked, with 100 plants.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FieldBench
{
    private EngineHost _host = null!;
    private Pamint _field = null!;
    private Texture2D _scratch = null!;
    private int _texel;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(developmentBuild: false);
        Debug.RemoveSink(_host.Log);
        _field = BuildField(_host.World);
        _host.Step();
        _field.GetComponent<CreatePlants>()!.CreateGrid(0);
        _field._splatMap!.Fill(new RectInt(0, 0, 1024, 512), new Color(1f, 0f, 0f, 1f));
        _field.SaveTerrainData();
        _host.Step();
        _scratch = new Texture2D(1024, 1024, TextureFormat.RGB24);
        _scratch.ReadPixels(_field._splatMap!, new Rect(0, 0, 1024, 1024), 0, 0);
        SaveFile.SaveImage(_scratch, "BenchImage.png");
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Baseline: the bare read-back of the mask into 8 bits, with no count.</summary>
    [Benchmark(Baseline = true)]
    public void ReadPixelsOnly() => _scratch.ReadPixels(_field._splatMap!, new Rect(0, 0, 1024, 1024), 0, 0);

    [Benchmark]
    public byte[] EncodePng() => _scratch.EncodeToPNG();

    /// <summary>The engine's exact-colour count on the 8-bit copy (the read-back itself is the baseline).</summary>
    [Benchmark]
    public int EngineCountPixels() => _scratch.CountPixels(new Color32(255, 0, 0, 255));

    /// <summary>The serializer's image save (engine encoder) of the 8-bit mask, written at the frame's end.</summary>
    [Benchmark]
    public void SerializerSaveImage()
    {
        _texel = (_texel + 1) % 1024;
        _scratch.SetPixel32(_texel, 700, new Color32(255, 0, 0, 255));
        SaveFile.SaveImage(_scratch, "BenchImage.png");
        _host.World.stores.FlushAll();
    }

    /// <summary>The serializer's image load into a texture (header check, decode; the file's bytes stay cached).</summary>
    [Benchmark]
    public bool SerializerLoadImageInto() => SaveFile.LoadImageInto(_scratch, "BenchImage.png", 1024, 1024);

    /// <summary>The field's own image load (read from disk, decode).</summary>
    [Benchmark]
    public bool FieldImageLoad() => WorkedAreaImage.TryLoad("BenchFieldworkedArea.png", _scratch, "") is not null;

    [Benchmark]
    public void RefreshReadTexture() => _field.RefreshReadTexture();

    /// <summary>A tool leaves after painting: the image is encoded and both files written at the frame's end.</summary>
    [Benchmark]
    public void SaveTerrainDataChanged()
    {
        _texel = (_texel + 1) % 1024;
        _field._splatMap!.Fill(new RectInt(_texel, 600, 1, 1), new Color(1f, 0f, 0f, 1f));
        _field.SaveTerrainData();
        _host.World.stores.FlushAll();
    }

    /// <summary>Nothing changed since the last save: no encode, no write.</summary>
    [Benchmark]
    public void SaveTerrainDataUnchanged()
    {
        _field.SaveTerrainData();
        _host.World.stores.FlushAll();
    }

    [Benchmark]
    public void LoadTerrainData() => _field.LoadTerrainData();

    /// <summary>A stage change: empty image and fresh keyed file written, then the field reloaded (the end-of-frame flush included).</summary>
    [Benchmark]
    public void ResetFarm()
    {
        _field.ResetFarm();
        _host.World.stores.FlushAll();
    }

    internal static Pamint BuildField(World world) => world.Batch(() =>
    {
        var go = new GameObject("BenchField");
        go.AddComponent<CreatePlants>();
        var f = go.AddComponent<Pamint>();
        var reference = new GameObject("referencePoint");
        reference.transform.SetParent(go.transform, false);
        f.referencePoint = reference.transform;
        f.unlocked = true;
        f.column = 10;
        f.rows = 10;
        f.material = new Material((Shader?)null);
        f.plantTemplates = new Prefab?[]
        {
            new("wheat", root =>
            {
                for (int s = 0; s < 4; s++) new GameObject("look" + s).transform.SetParent(root.transform, false);
                root.transform.localPosition = new Vector3(1f, 0f, 1f);
                root.AddComponent<PlantManager>();
            }),
        };
        return f;
    });
}
