using System.Runtime.CompilerServices;
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A shader written in C#. <see cref="Graphics.Blit(Texture, RenderTexture, Material)"/> runs it on the CPU over
/// the destination; the back end draws meshes by the shader's <see cref="EngineObject.name"/> (it keeps a GPU
/// program per name it knows and falls back to an unlit textured look). Shaders are found by name through
/// <see cref="Find"/>; game code registers its own with <see cref="Register"/>.
/// </summary>
public abstract class Shader : EngineObject
{
    private readonly Dictionary<string, object> _defaults = new();

    protected Shader(string name)
    {
        this.name = name;
    }

    /// <summary>Properties this shader reads, with their defaults (float, <see cref="Vector4"/>, <see cref="Color"/> or a texture or null).</summary>
    public IReadOnlyDictionary<string, object> Defaults => _defaults;

    protected void DeclareFloat(string property, float value) => _defaults[property] = value;
    protected void DeclareVector(string property, Vector4 value) => _defaults[property] = value;
    protected void DeclareColor(string property, Color value) => _defaults[property] = value;
    protected void DeclareTexture(string property) => _defaults[property] = NoTexture.Instance;

    public bool Declares(string property) => _defaults.ContainsKey(property);

    /// <summary>
    /// The destination rectangle this blit changes, or null for the whole target. A blit touches only this
    /// rectangle: the rest of the destination keeps its texels and stays clean for the back end.
    /// </summary>
    public virtual RectInt? RegionOfEffect(Material material, int width, int height) => null;

    /// <summary>Writes <paramref name="region"/> of the destination (already clipped to it) from the source.</summary>
    public abstract void Render(Texture source, RenderTexture destination, Material material, RectInt region);

    // Registry ---------------------------------------------------------------------------------

    private static readonly Dictionary<string, Shader> s_registry = new(StringComparer.Ordinal);

    static Shader()
    {
        Register(new UnlitTextureShader("Unlit/Texture"));
        Register(new UnlitTextureShader("Standard"));
        Register(new UnlitTextureShader("Unlit/Color"));
        Register(new UnlitTextureShader("Hidden/BlitCopy"));
        Register(new PaintDiscShader());
        Register(new GroundBrushShader());
    }

    /// <summary>Adds or replaces a shader under its name.</summary>
    public static void Register(Shader shader)
    {
        lock (s_registry) s_registry[shader.name] = shader;
    }

    /// <summary>The shader registered under <paramref name="shaderName"/>; null (and a warning) when there is none.</summary>
    public static Shader? Find(string shaderName)
    {
        lock (s_registry)
            if (s_registry.TryGetValue(shaderName, out var s)) return s;
        Debug.LogWarning($"Shader.Find: no shader named '{shaderName}'");
        return null;
    }

    internal static Shader Default => Find("Standard")!;

    /// <summary>Marks a declared texture property with no default texture.</summary>
    internal sealed class NoTexture
    {
        public static readonly NoTexture Instance = new();
    }
}

/// <summary>
/// A shader that computes each destination texel on its own from the source texel at the same texture
/// coordinate. Subclasses write <see cref="Fragment"/>; the loop, sampling and clipping are done here. Because
/// each texel depends only on its own source texel, source and destination may be the same texture.
/// </summary>
public abstract class FragmentShader : Shader
{
    protected FragmentShader(string name) : base(name) { }

    /// <summary>Called once per blit before the texels, to read material properties into fields.</summary>
    protected virtual void Begin(Material material, int width, int height) { }

    /// <summary>The output for one texel. <paramref name="uv"/> is the texel centre; x, y its index.</summary>
    protected abstract Vector4 Fragment(Vector4 source, Vector2 uv, int x, int y);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Texture source, RenderTexture destination, Material material, RectInt region)
    {
        int w = destination.width, h = destination.height;
        Begin(material, w, h);
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<float, Vector4>(destination.GetWritableData(region));
        bool sameGrid = source.width == w && source.height == h;
        // The destination is claimed first: if the source is a lazy copy of it, that takes the source's own copy of the region.
        ReadOnlySpan<Vector4> src = sameGrid && source is RenderTexture rs
            ? System.Runtime.InteropServices.MemoryMarshal.Cast<float, Vector4>(rs.GetReadableData(region)) : default;
        float iw = 1f / w, ih = 1f / h;
        for (int y = region.y; y < region.yMax; y++)
        {
            float v = (y + 0.5f) * ih;
            int row = y * w;
            for (int x = region.x; x < region.xMax; x++)
            {
                var uv = new Vector2((x + 0.5f) * iw, v);
                Vector4 s = !src.IsEmpty ? src[row + x] : sameGrid ? source.ReadTexel(x, y) : source.Sample(uv.X, uv.Y);
                dst[row + x] = Fragment(s, uv, x, y);
            }
        }
    }
}

/// <summary>The source times the material colour ("_Color", white by default).</summary>
internal sealed class UnlitTextureShader : Shader
{
    public UnlitTextureShader(string name) : base(name)
    {
        DeclareTexture("_MainTex");
        DeclareColor("_Color", Color.white);
    }

    public override void Render(Texture source, RenderTexture destination, Material material, RectInt region)
    {
        var c = material.GetColor("_Color");
        Graphics.CopyRegion(source, destination, region, new Vector4(c.r, c.g, c.b, c.a));
    }
}

/// <summary>
/// Paints a filled disc of "_Color" (pure red by default) around "_Coordinate" (a texture coordinate in x, y)
/// with a radius of "_Size" texels; "_Strength" blends from the source (0) to the full colour (1). Texels
/// outside the disc keep the source. Declares its bounding square, so a blit changes only that square.
/// </summary>
public sealed class PaintDiscShader : FragmentShader
{
    public const string ShaderName = "Furrow/PaintDisc";

    private Vector2 _centre;
    private float _radius2, _strength;
    private Vector4 _colour;

    public PaintDiscShader() : base(ShaderName)
    {
        DeclareVector("_Coordinate", new Vector4(0.5f, 0.5f, 0, 0));
        DeclareFloat("_Size", 10f);
        DeclareFloat("_Strength", 1f);
        DeclareColor("_Color", Color.red);
    }

    public override RectInt? RegionOfEffect(Material material, int width, int height) => DiscSquare(material, width, height);

    /// <summary>The texel square around the disc of "_Coordinate" and "_Size" (empty when either is not finite).</summary>
    internal static RectInt DiscSquare(Material material, int width, int height)
    {
        var c = material.GetVector("_Coordinate");
        float r = MathF.Max(0f, material.GetFloat("_Size"));
        float cx = c.X * width, cy = c.Y * height;
        if (!float.IsFinite(cx) || !float.IsFinite(cy) || !float.IsFinite(r)) return new RectInt(0, 0, 0, 0);
        int x0 = (int)MathF.Floor(Math.Clamp(cx - r, -1f, width + 1f)), y0 = (int)MathF.Floor(Math.Clamp(cy - r, -1f, height + 1f));
        int x1 = (int)MathF.Ceiling(Math.Clamp(cx + r, -1f, width + 1f)), y1 = (int)MathF.Ceiling(Math.Clamp(cy + r, -1f, height + 1f));
        return RectInt.FromMinMax(x0, y0, x1, y1);
    }

    protected override void Begin(Material material, int width, int height)
    {
        var c = material.GetVector("_Coordinate");
        _centre = new Vector2(c.X * width, c.Y * height);
        float r = MathF.Max(0f, material.GetFloat("_Size"));
        _radius2 = r * r;
        _strength = Math.Clamp(material.GetFloat("_Strength"), 0f, 1f);
        var col = material.GetColor("_Color");
        _colour = new Vector4(col.r, col.g, col.b, col.a);
    }

    protected override Vector4 Fragment(Vector4 source, Vector2 uv, int x, int y)
    {
        var d = new Vector2(x + 0.5f, y + 0.5f) - _centre;
        if (d.LengthSquared() > _radius2) return source;
        return _strength >= 1f ? _colour : Vector4.Lerp(source, _colour, _strength);
    }
}
