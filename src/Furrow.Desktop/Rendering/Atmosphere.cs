using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using EngineCamera = Furrow.Engine.Camera;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The sky and the haze: a gradient from the zenith down to a pale horizon behind the world, and distance fog of
/// the horizon's colour that is whole where the ground ends, so the world's edge melts into the sky. Both follow
/// <see cref="RenderSettings.skyColor"/> (and <see cref="RenderSettings.fogColor"/> / <see cref="RenderSettings.fogDensity"/>
/// when a scene turns fog on); the fog never reaches past <see cref="QualitySettings.drawDistance"/>.
/// </summary>
internal static class Atmosphere
{
    /// <summary>The fog starts at this share of where it ends.</summary>
    public const float FogStartShare = 0.4f;

    /// <summary>The nearest the fog may end, however close the ground's edge.</summary>
    public const float NearestFogEnd = 40f;

    private static readonly Vector3 Haze = new(0.9f, 0.93f, 0.96f);

    private const int Columns = 4, Rows = 16;

    /// <summary>The grid's corners' elevations, kept (drawing happens on the window's thread only).</summary>
    private static readonly float[] s_elevation = new float[(Columns + 1) * (Rows + 1)];

    /// <summary>The horizon's colour: the fog's colour when a scene set one, else the sky paled toward white.</summary>
    public static Vector3 Horizon()
        => RenderSettings.fog ? RaylibSpace.Rgb(RenderSettings.fogColor) : Vector3.Lerp(RaylibSpace.Rgb(RenderSettings.skyColor), Haze, 0.55f);

    public static Vector3 Zenith()
    {
        var sky = RaylibSpace.Rgb(RenderSettings.skyColor);
        return new Vector3(sky.X * 0.72f, sky.Y * 0.82f, MathF.Min(1f, sky.Z * 1.02f));
    }

    /// <summary>The sky's colour at an elevation (the y of a unit view ray): the horizon at and below 0.</summary>
    public static Vector3 SkyAt(float elevation, Vector3 horizon, Vector3 zenith)
    {
        float t = MathF.Pow(Math.Clamp(elevation / 0.6f, 0f, 1f), 0.55f);
        return Vector3.Lerp(horizon, zenith, t);
    }

    /// <summary>
    /// Where the fog ends at the furthest: the draw distance (over the ground), the camera's far plane, and a scene's own fog
    /// density (the exponential fog is nearly whole at 2 / density).
    /// </summary>
    public static float FurthestFogEnd(float far, float cameraHeight = 0f)
    {
        // The draw distance is over the ground: a camera high above it (the top-down view) sees that much further.
        float end = MathF.Min(QualitySettings.drawDistance + MathF.Max(0f, cameraHeight), far * 0.98f);
        if (RenderSettings.fog && RenderSettings.fogDensity > 0f) end = MathF.Min(end, 2f / RenderSettings.fogDensity);
        return MathF.Max(1f, end);
    }

    /// <summary>
    /// Fills the target with the sky as the camera sees it: cleared to the horizon's colour (all that lies below
    /// the horizon), then a grid of quads above it whose corners carry the colour of their view ray's elevation
    /// (no per-pixel work, no depth written; quads wholly below the horizon are left out: the ground covers them).
    /// </summary>
    public static void DrawSky(EngineCamera cam, int width, int height)
    {
        var horizon = Horizon();
        var zenith = Zenith();
        var t = cam.transform;
        Vector3 f = t.forward, r = t.right, u = t.up;
        float tanV = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float aspect = width / (float)Math.Max(1, height);
        var h = horizon * 255f;
        Raylib.ClearBackground(new Raylib_cs.Color((byte)h.X, (byte)h.Y, (byte)h.Z, (byte)255));
        var elevation = s_elevation;
        for (int row = 0; row <= Rows; row++)
            for (int col = 0; col <= Columns; col++)
                elevation[row * (Columns + 1) + col] = Elevation(col, row);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Quads);
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                int i = row * (Columns + 1) + col;
                if (elevation[i] <= 0f && elevation[i + 1] <= 0f && elevation[i + Columns + 1] <= 0f && elevation[i + Columns + 2] <= 0f) continue;
                Corner(col, row);
                Corner(col, row + 1);
                Corner(col + 1, row + 1);
                Corner(col + 1, row);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();

        float Elevation(int col, int row)
        {
            float nx = col / (float)Columns * 2f - 1f, ny = 1f - row / (float)Rows * 2f;
            var ray = cam.orthographic ? f + u * (ny * 0.25f) : f + r * (nx * tanV * aspect) + u * (ny * tanV);
            return Vector3.Normalize(ray).Y;
        }

        void Corner(int col, int row)
        {
            var c = SkyAt(elevation[row * (Columns + 1) + col], horizon, zenith) * 255f;
            Rlgl.Color4ub((byte)c.X, (byte)c.Y, (byte)c.Z, 255);
            Rlgl.Vertex2f(col / (float)Columns * width, row / (float)Rows * height);
        }
    }
}
