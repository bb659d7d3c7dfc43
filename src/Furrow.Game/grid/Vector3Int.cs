using System.Numerics;
using Furrow.Engine;

/// <summary>A whole-number world position; placement maps (x, z) to a grid cell.</summary>
public readonly record struct Vector3Int(int x, int y, int z)
{
    /// <summary>Each coordinate to the nearest whole number, halves to the even neighbour.</summary>
    public static Vector3Int RoundToInt(Vector3 v) => new(Mathf.RoundToInt(v.X), Mathf.RoundToInt(v.Y), Mathf.RoundToInt(v.Z));

    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);

    public override string ToString() => "(" + x + ", " + y + ", " + z + ")";
}
