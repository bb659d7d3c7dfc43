using System.Numerics;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

/// <summary>A fresh host with one canvas; widgets are placed in reference units from the canvas centre.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly EngineHost host = new();
    protected readonly Canvas canvas;

    protected UiFixture()
    {
        canvas = UIFactory.CreateCanvas();
    }

    protected Button MakeButton(string name, Vector2 pos, Vector2 size, Component? parent = null)
        => UIFactory.CreateButton(parent ?? canvas, name, name, pos, size);

    public void Dispose() => host.Dispose();
}
