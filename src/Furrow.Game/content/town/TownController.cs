using System.Collections;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Content.Town;

/// <summary>
/// The town's tools: Road drags a preview road along the grid's path and commits it on release (Esc drops it);
/// House and Special place a weighted random model next to a road. Roads turn to fit their neighbours.
/// </summary>
public sealed class TownController : Behaviour
{
    public enum Tool { Road, House, Special }

    public const float MessageSeconds = 3f;

    public PlacementManager? placementManager;
    public StructureManager? structureManager;
    public InputManager? inputManager;
    public Text? messageText;
    public Text? toolText;
    public Button? roadButton, houseButton, specialButton;
    public CameraMovement? cameraMovement;

    /// <summary>Road cells laid when the town opens, so houses have somewhere to go.</summary>
    public List<Vector3Int> startingRoad = new();

    public Tool tool = Tool.Road;

    private bool _dragging;
    private Vector3Int _dragStart;
    private Vector3Int? _dragEnd;
    private readonly List<Vector3Int> _previewed = new();
    private float _messageUntil;
    private readonly TownSave _save = new();

    private static readonly Color ActiveTint = new(0.6320754f, 0.6320754f, 0.6320754f, 1f);

    private IEnumerator Start()
    {
        if (inputManager.IsAlive())
        {
            inputManager.OnMouseClick += HandleClick;
            inputManager.OnMouseHold += HandleHold;
            inputManager.OnMouseUp += HandleRelease;
        }
        if (structureManager.IsAlive())
        {
            structureManager.onPlacementRefused += ShowMessage;
            structureManager.onPlaced += RecordPlaced;
        }
        SelectTool(tool);
        // The area makes its grid in its own Start; lay the town a frame later.
        yield return null;
        if (!placementManager.IsAlive()) yield break;
        if (_save.Exists) RestoreSaved();
        else
        {
            LayRoads(startingRoad);
            foreach (var p in startingRoad) _save.Record(p, CellType.Road);
        }
    }

    /// <summary>The town as it was left: roads first (refitted), then the houses and specials with their templates.</summary>
    private void RestoreSaved()
    {
        var pm = placementManager!;
        _save.Load(pm.width, pm.height);
        LayRoads(_save.Cells.Where(static c => c.Value.Type == CellType.Road).Select(static c => c.Key).ToList());
        if (!structureManager.IsAlive()) return;
        foreach (var (cell, (type, template)) in _save.Cells)
            if (type != CellType.Road && !structureManager.Restore(cell, type, template))
                Debug.LogWarning($"Town save: the {type} at {cell} could not be put back");
    }

    private void LayRoads(List<Vector3Int> cells)
    {
        var pm = placementManager!;
        foreach (var p in cells)
            if (pm.CheckIfPositionInBound(p) && pm.CheckIfPositionIsFree(p))
                pm.PlaceObjectOnTheMap(p, TownModels.RoadStraight, CellType.Road);
        FixRoadsAround(cells);
    }

    private void RecordPlaced(Vector3Int cell, CellType type, int template)
    {
        _save.Record(cell, type, template);
        _save.Save();
    }

    /// <summary>Whether the current tool may build on this cell (the pointer's highlight shows it).</summary>
    public bool CanBuildAt(Vector3Int cell)
    {
        if (!placementManager.IsAlive() || !placementManager.CheckIfPositionInBound(cell)) return false;
        if (tool == Tool.Road) return placementManager.CheckIfPositionIsFree(cell) || placementManager.CheckIfPositionIsOfType(cell, CellType.Road);
        return structureManager.IsAlive() && structureManager.WhyNotPlaceable(cell) is null;
    }

    private void OnDestroy()
    {
        if (inputManager.IsAlive())
        {
            inputManager.OnMouseClick -= HandleClick;
            inputManager.OnMouseHold -= HandleHold;
            inputManager.OnMouseUp -= HandleRelease;
        }
        if (structureManager.IsAlive())
        {
            structureManager.onPlacementRefused -= ShowMessage;
            structureManager.onPlaced -= RecordPlaced;
        }
    }

    public void SelectTool(Tool t)
    {
        if (_dragging) CancelRoad();
        tool = t;
        if (toolText.IsAlive()) toolText.text = "Tool: " + t;
        Tint(roadButton, t == Tool.Road);
        Tint(houseButton, t == Tool.House);
        Tint(specialButton, t == Tool.Special);
    }

    private static void Tint(Button? b, bool active)
    {
        if (b.IsAlive() && b.targetGraphic.IsAlive()) b.targetGraphic.color = active ? ActiveTint : Color.white;
    }

    private void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && _dragging) CancelRoad();
        if (Input.GetKeyDown(KeyCode.Home) && cameraMovement.IsAlive()) cameraMovement.Recentre();
        // Let go over the toolbar: the input raises no release there, so the drag ends without building.
        if (_dragging && !Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) CancelRoad();
        if (messageText.IsAlive() && messageText.text.Length > 0 && Time.unscaledTime >= _messageUntil) messageText.text = "";
    }

    public void ShowMessage(string message)
    {
        if (!messageText.IsAlive()) return;
        messageText.text = message;
        _messageUntil = Time.unscaledTime + MessageSeconds;
    }

    private void HandleClick(Vector3Int position)
    {
        if (!placementManager.IsAlive() || !structureManager.IsAlive()) return;
        switch (tool)
        {
            case Tool.House:
                structureManager.PlaceHouse(position);
                break;
            case Tool.Special:
                structureManager.PlaceSpecial(position);
                break;
            default:
                BeginRoad(position);
                break;
        }
    }

    private void BeginRoad(Vector3Int position)
    {
        var pm = placementManager!;
        if (!pm.CheckIfPositionInBound(position))
        {
            ShowMessage("This position is out of bounds");
            return;
        }
        if (!pm.CheckIfPositionIsFree(position) && !pm.CheckIfPositionIsOfType(position, CellType.Road))
        {
            ShowMessage("Roads cannot cross buildings");
            return;
        }
        _dragging = true;
        _dragStart = position;
        _dragEnd = null;
        PreviewTo(position);
    }

    private void HandleHold(Vector3Int position)
    {
        if (!_dragging || !placementManager.IsAlive()) return;
        if (!placementManager.CheckIfPositionInBound(position) || _dragEnd == position) return;
        // Passing over a building on the way keeps the road drawn so far: a road cannot end there, and
        // saying "no way through" would be wrong while the pointer is merely crossing it.
        if (!placementManager.CheckIfPositionIsFree(position) && !placementManager.CheckIfPositionIsOfType(position, CellType.Road)) return;
        PreviewTo(position);
    }

    /// <summary>Redraws the preview road from the drag start to <paramref name="end"/>; none when no path leads there.</summary>
    private void PreviewTo(Vector3Int end)
    {
        var pm = placementManager!;
        // Free the previewed cells first, or the path would have to go round the old preview.
        DropPreview();
        var path = pm.GetPathBetween(_dragStart, end);
        _dragEnd = end;
        if (path.Count == 0)
        {
            ShowMessage("No way through for a road");
            return;
        }
        foreach (var p in path)
        {
            if (!pm.CheckIfPositionIsFree(p)) continue;
            pm.PlaceTemporaryStructure(p, TownModels.RoadStraight, CellType.Road);
            _previewed.Add(p);
        }
        FixRoadsAround(_previewed);
    }

    private void DropPreview()
    {
        if (_previewed.Count == 0) return;
        placementManager!.RemoveAllTemporaryStructures();
        // Committed roads that had turned towards the preview turn back.
        FixRoadsAround(_previewed);
        _previewed.Clear();
    }

    private void HandleRelease()
    {
        if (!_dragging || !placementManager.IsAlive()) return;
        _dragging = false;
        int placed = _previewed.Count;
        placementManager.AddtemporaryStructuresToStructureDictionary();
        FixRoadsAround(_previewed);
        foreach (var p in _previewed) _save.Record(p, CellType.Road);
        if (placed > 0) _save.Save();
        _previewed.Clear();
        if (placed > 0 && AudioPlayer.instance.IsAlive()) AudioPlayer.instance.PlayPlacementSound();
    }

    public void CancelRoad()
    {
        _dragging = false;
        if (placementManager.IsAlive()) DropPreview();
    }

    /// <summary>Refits every road at these cells and next to them.</summary>
    private void FixRoadsAround(IEnumerable<Vector3Int> cells)
    {
        var pm = placementManager!;
        var todo = new HashSet<Vector3Int>();
        foreach (var c in cells)
        {
            todo.Add(c);
            foreach (var n in pm.GetNeighboursOfTypeFor(c, CellType.Road)) todo.Add(n);
        }
        foreach (var c in todo)
        {
            if (!pm.CheckIfPositionInBound(c) || !pm.CheckIfPositionIsOfType(c, CellType.Road)) continue;
            var (shape, yaw) = RoadFit.For(pm.GetNeighbourTypesFor(c));
            pm.ModifyStructureModel(c, TownModels.Road(shape), Mathf.Euler(0f, yaw, 0f));
        }
    }
}

/// <summary>Which road piece a cell needs, and how far to turn it, from its neighbours (slots left, up, right, down).</summary>
internal static class RoadFit
{
    public static (TownModels.RoadShape Shape, float Yaw) For(CellType[] neighbours)
    {
        bool left = neighbours[0] == CellType.Road, up = neighbours[1] == CellType.Road;
        bool right = neighbours[2] == CellType.Road, down = neighbours[3] == CellType.Road;
        int count = (left ? 1 : 0) + (up ? 1 : 0) + (right ? 1 : 0) + (down ? 1 : 0);
        // Pieces are modelled for yaw 0 (dead end and straight open up, the corner up and right, the
        // three-way left, up and right); a positive yaw turns up (+z) towards right (+x).
        switch (count)
        {
            case 0:
                return (TownModels.RoadShape.Straight, 0f);
            case 1:
                return (TownModels.RoadShape.DeadEnd, up ? 0f : right ? 90f : down ? 180f : 270f);
            case 2:
                if (up && down) return (TownModels.RoadShape.Straight, 0f);
                if (left && right) return (TownModels.RoadShape.Straight, 90f);
                if (up && right) return (TownModels.RoadShape.Corner, 0f);
                if (right && down) return (TownModels.RoadShape.Corner, 90f);
                if (down && left) return (TownModels.RoadShape.Corner, 180f);
                return (TownModels.RoadShape.Corner, 270f);
            case 3:
                return (TownModels.RoadShape.ThreeWay, !down ? 0f : !left ? 90f : !up ? 180f : 270f);
            default:
                return (TownModels.RoadShape.FourWay, 0f);
        }
    }
}
