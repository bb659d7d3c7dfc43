namespace Furrow.Desktop.Rendering;

/// <summary>What the renderer did, for the benchmark and the developer overlay.</summary>
internal sealed class RenderStats
{
    /// <summary>Time of each dirty-rectangle texture upload, in milliseconds.</summary>
    public readonly List<double> UploadMs = new();
    public int LastDrawCount;
}
