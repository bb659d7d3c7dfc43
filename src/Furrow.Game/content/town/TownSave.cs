using Furrow.SaveFiles;
using Furrow.Engine;

namespace Furrow.Game.Content.Town;

/// <summary>
/// What the player built in the town, kept in a save file of its own ("Town.es3", written atomically like every
/// save file): per cell its type and, for houses and specials, the template it got. Roads are refitted on load.
/// </summary>
public sealed class TownSave
{
    public const string FileName = "Town.es3";
    public const string CellsKey = "TownCells";

    private readonly Dictionary<Vector3Int, (CellType Type, int Template)> _cells = new();
    private readonly List<int> _flat = new();

    public IReadOnlyDictionary<Vector3Int, (CellType Type, int Template)> Cells => _cells;

    public bool Exists => SaveFile.KeyExists(CellsKey, FileName);

    /// <summary>Reads the saved cells that fit an area of this size; anything else is skipped with one warning.</summary>
    public void Load(int width, int height)
    {
        _cells.Clear();
        var flat = SaveFile.Load(CellsKey, new List<int>(), FileName);
        int skipped = flat.Count % 4;
        for (int i = 0; i + 3 < flat.Count; i += 4)
        {
            int x = flat[i], z = flat[i + 1], type = flat[i + 2], template = flat[i + 3];
            bool fits = x >= 0 && x < width && z >= 0 && z < height && template >= 0
                && type is (int)CellType.Road or (int)CellType.Structure or (int)CellType.SpecialStructure;
            if (fits) _cells[new Vector3Int(x, 0, z)] = ((CellType)type, template);
            else skipped++;
        }
        if (skipped > 0) Debug.LogWarning($"Town save: {skipped} saved cell(s) did not fit the town and were left out");
    }

    public void Record(Vector3Int cell, CellType type, int template = 0) => _cells[cell] = (type, template);

    /// <summary>Writes the cells (the store reaches the disk at the end of the frame).</summary>
    public void Save()
    {
        _flat.Clear();
        foreach (var (c, (type, template)) in _cells.OrderBy(static e => e.Key.x).ThenBy(static e => e.Key.z))
        {
            _flat.Add(c.x);
            _flat.Add(c.z);
            _flat.Add((int)type);
            _flat.Add(template);
        }
        SaveFile.Save(CellsKey, new List<int>(_flat), FileName);
    }
}
