/// <summary>A grid coordinate compared by value; used as a map key throughout the grid code.</summary>
public class Point : IEquatable<Point>
{
    public int X { get; set; }
    public int Y { get; set; }

    public Point(int x, int y)
    {
        X = x;
        Y = y;
    }

    public override bool Equals(object? obj) => obj is Point p && p.X == X && p.Y == Y;

    public bool Equals(Point? other) => other is not null && other.X == X && other.Y == Y;

    // 6949 * 7907 * 7907 folded into one constant; wraps like the classic two-field hash.
    public override int GetHashCode() => unchecked(X * 7907 + Y + 664293005);

    public override string ToString() => "P(" + X.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", "
        + Y.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
