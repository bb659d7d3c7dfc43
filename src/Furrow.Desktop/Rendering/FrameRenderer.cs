using Furrow.Desktop.Platform;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>Draws one frame: the 3D world from the main camera, then every canvas on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    public static readonly Color Sky = new(142, 186, 226, 255);

    public RenderStats Stats { get; } = new();

    public void Draw(GameWindow window)
    {
        Raylib.ClearBackground(Sky);
    }

    public void Dispose()
    {
    }
}
