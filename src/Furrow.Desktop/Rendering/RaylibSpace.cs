using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The one place where the engine's frame (left-handed, +Z forward) becomes raylib's (right-handed): Z is
/// mirrored. The picture on screen is the same, so triangles keep their clockwise front faces: the world pass
/// culls the counter-clockwise side.
/// </summary>
internal static class RaylibSpace
{
    public static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine world matrix (row vectors) as raylib's model matrix (its column layout).</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Flip);

    public static Raylib_cs.Color Color(Engine.Color c)
    {
        Engine.Color32 b = c;
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }

    public static Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);
}
