/// <summary>What occupies a grid cell. <see cref="None"/> only ever marks "outside the grid" in neighbour answers.</summary>
public enum CellType
{
    Empty = 0,
    Road = 1,
    Structure = 2,
    SpecialStructure = 3,
    None = 4,
}
