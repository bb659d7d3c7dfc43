using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Content.Town;

/// <summary>
/// Outlines the cell under the pointer: green where the current tool may build, red where it may not. Hidden
/// over the toolbar and off the ground.
/// </summary>
public sealed class TownCursor : Behaviour
{
    public TownController? controller;
    public InputManager? inputManager;

    private Material? _yes, _no;
    private readonly List<Renderer> _edges = new();
    private bool _shownYes = true;

    private void Start()
    {
        _yes = new Material(Shader.Find("Standard")) { color = new Color(0.35f, 0.95f, 0.4f, 1f) };
        _no = new Material(Shader.Find("Standard")) { color = new Color(0.95f, 0.25f, 0.2f, 1f) };
        // Four thin bars along the cell's edges, just above the ground and the road tiles.
        const float w = 0.08f, h = 0.04f, y = 0.08f;
        foreach (var (pos, scale) in new[]
        {
            (new Vector3(0f, y, 0.5f - w / 2f), new Vector3(1f, h, w)), (new Vector3(0f, y, -0.5f + w / 2f), new Vector3(1f, h, w)),
            (new Vector3(0.5f - w / 2f, y, 0f), new Vector3(w, h, 1f)), (new Vector3(-0.5f + w / 2f, y, 0f), new Vector3(w, h, 1f)),
        })
        {
            var bar = Primitives.Create(PrimitiveType.Cube, "Cursor edge", _yes, withCollider: false);
            bar.transform.SetParent(transform, false);
            bar.transform.localPosition = pos;
            bar.transform.localScale = scale;
            _edges.Add(bar.GetComponent<Renderer>()!);
        }
        Show(false);
    }

    private void Update()
    {
        var cell = !EventSystem.IsPointerOverUI() && inputManager.IsAlive() ? inputManager.CellUnderPointer() : null;
        if (cell is not { } c || !controller.IsAlive())
        {
            Show(false);
            return;
        }
        transform.position = new Vector3(c.x, 0f, c.z);
        bool yes = controller.CanBuildAt(c);
        if (yes != _shownYes)
        {
            _shownYes = yes;
            foreach (var r in _edges) r.sharedMaterial = yes ? _yes : _no;
        }
        Show(true);
    }

    /// <summary>True while the outline is green (the current tool may build under the pointer).</summary>
    public bool ShowsBuildable => _shownYes && _edges.Count > 0 && _edges[0].enabled;

    private void Show(bool on)
    {
        foreach (var r in _edges)
            if (r.enabled != on) r.enabled = on;
    }
}
