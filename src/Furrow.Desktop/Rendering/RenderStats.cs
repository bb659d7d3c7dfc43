namespace Furrow.Desktop.Rendering;

/// <summary>What the renderer did, for the benchmark and the developer overlay.</summary>
internal sealed class RenderStats
{
    private const int MaxSamples = 100_000;

    /// <summary>Time of each dirty-rectangle upload (whole-texture uploads not counted), in milliseconds.</summary>
    public readonly List<double> UploadMs = new();

    /// <summary>This frame's mesh draw calls (an instanced draw is one), triangles sent, texture uploads and their bytes, squares merged.</summary>
    public int DrawCalls, Triangles, Uploads, Merges;
    public long UploadBytes;

    public void BeginFrame()
    {
        DrawCalls = Triangles = Uploads = Merges = 0;
        UploadBytes = 0;
    }

    public void RecordDraw(int triangles, int instances = 1)
    {
        DrawCalls++;
        Triangles += triangles * instances;
    }

    public void RecordUpload(double ms, long bytes, bool whole)
    {
        Uploads++;
        UploadBytes += bytes;
        if (!whole && UploadMs.Count < MaxSamples) UploadMs.Add(ms);
    }
}
