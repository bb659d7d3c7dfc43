/*
 * The grid takes a cell's type as soon as a structure is placed, preview or not, so occupancy
 * checks and path searches already see a road that is still being dragged. Previews then leave
 * their dictionary in one of two ways: removal empties their cells and destroys the objects, while
 * committing moves them to the other dictionary and leaves the grid as it is. Both dictionaries
 * are keyed by the full position, y included, whereas the grid uses only x and z. Start has to
 * build the grid before anything reads or writes a cell.
 */
using System.Numerics;
using Furrow.Engine;

/// <summary>
/// One placement area: whole-number world positions (x, y, z) map to grid cells (x, z). Keeps preview
/// structures (a road being dragged) apart from committed ones, and clears trees and rocks under what it commits.
/// </summary>
public class PlacementManager : Behaviour
{
    public const string NatureLayerName = "Nature";

    public int width, height;
    public Grid placementGrid = null!;

    internal readonly Dictionary<Vector3Int, StructureModel> temporaryRoadobjects = new();
    internal readonly Dictionary<Vector3Int, StructureModel> structureDictionary = new();

    private void Start()
    {
        placementGrid = new Grid(width, height);
    }

    /// <summary>
    /// With width 10, x from 0 to 9 passes and 10 fails; y is ignored. StructureManager asks this
    /// before CheckIfPositionIsFree, which goes straight to the grid.
    /// </summary>
    public bool CheckIfPositionInBound(Vector3Int position)
        => position.x >= 0 && position.x < width && position.z >= 0 && position.z < height;

    public bool CheckIfPositionIsFree(Vector3Int position) => CheckIfPositionIsOfType(position, CellType.Empty);

    public bool CheckIfPositionIsOfType(Vector3Int position, CellType type) => placementGrid[position.x, position.z] == type;

    /// <summary>Slots left, up, right, down; <see cref="CellType.None"/> past the edge.</summary>
    public CellType[] GetNeighbourTypesFor(Vector3Int position) => placementGrid.GetAllAdjacentCellTypes(position.x, position.z);

    /// <summary>
    /// Results carry y = 0 whatever the height of the position given, so they match only dictionary
    /// keys at y = 0.
    /// </summary>
    public List<Vector3Int> GetNeighboursOfTypeFor(Vector3Int position, CellType type)
    {
        var neighbours = new List<Vector3Int>();
        foreach (var point in placementGrid.GetAdjacentCellsOfType(position.x, position.z, type))
            neighbours.Add(new Vector3Int(point.X, 0, point.Y));
        return neighbours;
    }

    /// <summary>A walker's path, end first and start last; empty when there is none.</summary>
    public List<Vector3Int> GetPathBetween(Vector3Int startPosition, Vector3Int endPosition)
    {
        // Passing false makes the search read the low four bits of each cell's entry mask rather
        // than the next four. Equal ends give a path of one cell.
        var result = GridSearch.AStarSearch(placementGrid, new Point(startPosition.x, startPosition.z), new Point(endPosition.x, endPosition.z), false);
        var path = new List<Vector3Int>(result.Count);
        foreach (var point in result) path.Add(new Vector3Int(point.X, 0, point.Y));
        return path;
    }

    public void PlaceObjectOnTheMap(Vector3Int position, Prefab modelTemplate, CellType type)
    {
        placementGrid[position.x, position.z] = type;
        var structure = CreateANewStructureModel(position, modelTemplate, type);
        Commit(position, structure);
        DestroyNatureAt(position);
    }

    public void PlaceTemporaryStructure(Vector3Int position, Prefab modelTemplate, CellType type)
    {
        placementGrid[position.x, position.z] = type;
        var structure = CreateANewStructureModel(position, modelTemplate, type);
        // A second preview on one cell replaces the first rather than leaving it behind untracked.
        if (temporaryRoadobjects.Remove(position, out var older)) Destroy(older.gameObject);
        // Add throws on a key already present, so the removal above has to come first.
        temporaryRoadobjects.Add(position, structure);
    }

    public void RemoveAllTemporaryStructures()
    {
        foreach (var structure in temporaryRoadobjects.Values)
        {
            var position = Vector3Int.RoundToInt(structure.transform.position);
            placementGrid[position.x, position.z] = CellType.Empty;
            Destroy(structure.gameObject);
        }
        temporaryRoadobjects.Clear();
    }

    public void AddtemporaryStructuresToStructureDictionary()
    {
        // The cells got their type when previewed. Nature is cleared only now, so a cancelled drag
        // leaves the trees standing.
        foreach (var (position, structure) in temporaryRoadobjects)
        {
            Commit(position, structure);
            DestroyNatureAt(position);
        }
        temporaryRoadobjects.Clear();
    }

    public void ModifyStructureModel(Vector3Int position, Prefab newModel, Quaternion rotation)
    {
        // A preview wins over a committed structure at the same position; with neither, nothing
        // happens.
        if (temporaryRoadobjects.TryGetValue(position, out var preview)) preview.SwapModel(newModel, rotation);
        else if (structureDictionary.TryGetValue(position, out var structure)) structure.SwapModel(newModel, rotation);
    }

    /// <summary>A cell holds one committed structure: a second one takes its place (the cell already says what the new one is).</summary>
    private void Commit(Vector3Int position, StructureModel structure)
    {
        // The inequality keeps a structure committed twice from being destroyed; it is simply
        // stored again.
        if (structureDictionary.Remove(position, out var older) && older != structure)
        {
            Debug.LogWarning("Replaced the structure at " + position);
            Destroy(older.gameObject);
        }
        structureDictionary[position] = structure;
    }

    private StructureModel CreateANewStructureModel(Vector3Int position, Prefab modelTemplate, CellType type)
    {
        var structure = new GameObject(type.ToString());
        structure.transform.SetParent(transform, false);
        structure.transform.localPosition = position;
        var structureModel = structure.AddComponent<StructureModel>();
        // CreateModel records the model's world height for later swaps, so parent and position
        // must be set before it.
        structureModel.CreateModel(modelTemplate);
        return structureModel;
    }

    private void DestroyNatureAt(Vector3Int position)
    {
        // The box starts half a unit above the position and sweeps 1 unit along this object's up;
        // the mask limits hits to the nature layer.
        var hits = Physics.BoxCastAll(
            new Vector3(position.x, position.y + 0.5f, position.z),
            new Vector3(0.5f, 0.5f, 0.5f),
            transform.up,
            Quaternion.Identity,
            1f,
            LayerMask.GetMask(NatureLayerName));
        foreach (var hit in hits)
        {
            if (hit.collider.IsAlive()) Destroy(hit.collider.gameObject);
        }
    }
}
