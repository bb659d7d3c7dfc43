namespace Furrow.Desktop.Rendering;

/// <summary>What the renderer did, for the benchmark and the developer overlay.</summary>
internal sealed class RenderStats
{
    private const int MaxSamples = 100_000;

    /// <summary>Time of each dirty-rectangle upload (whole-texture uploads not counted), in milliseconds.</summary>
    public readonly List<double> UploadMs = new();
    public int LastDrawCount;
    public int FullUploads;

    public void RecordUpload(double ms, bool whole)
    {
        if (whole) { FullUploads++; return; }
        if (UploadMs.Count < MaxSamples) UploadMs.Add(ms);
    }
}
