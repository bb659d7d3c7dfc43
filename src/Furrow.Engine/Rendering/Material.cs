/*
 * Stores per-material overrides in one dictionary per kind of value, layered over the defaults its
 * shader declares. A getter looks in the material's own entries first, then in the shader's
 * defaults, and ends at a fixed fallback; offsets and scales skip the shader step. Property
 * setters and shader changes go through methods that raise Version, while the copy constructor
 * fills the dictionaries directly. The named properties such as mainTexture and color are
 * shorthands for fixed property names.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A shader plus named properties: textures, floats, vectors and colours. A property never set reads the
/// shader's declared default (or zero / null). <see cref="Version"/> bumps on every change so the back end can
/// re-send its uniforms only when something moved.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Both the constructor and the shader setter replace null with Shader.Default, because the
    /// getters use this field without a null check.
    /// </summary>
    private Shader _shader;
    /// <summary>
    /// Keys compare ordinally, so "_maintex" and "_MainTex" are two properties.
    /// GetTexturePropertyNames hands out the live key view of this dictionary: adding a new texture
    /// name while enumerating it throws, and names whose texture was set to null are still listed.
    /// </summary>
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts at 0 for each material, copies included, so a value is only meaningful next to an
    /// earlier one from the same instance. Setters raise it even when the new value equals the old;
    /// writing renderQueue does not raise it.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Draw order hint for the back end (lower first); 2000 is opaque, 3000 transparent.</summary>
    public int renderQueue = 2000;

    public Material(Shader? shader)
    {
        _shader = shader ?? Shader.Default;
        name = _shader.name;
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
    {
        // Entries are copied, so later sets on either material leave the other alone, but the
        // shader and the textures themselves remain shared references.
        _shader = source._shader;
        name = source.name;
        renderQueue = source.renderQueue;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var kv in source._scales) _scales[kv.Key] = kv.Value;
    }

    public Shader shader
    {
        get => _shader;
        // The stored properties survive a shader change; only the defaults behind them switch. The
        // name taken from the first shader is kept too.
        set { _shader = value ?? Shader.Default; Version++; }
    }

    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    /// <summary>True when the property was set on this material or its shader declares it.</summary>
    public bool HasProperty(string property)
        => _shader.Declares(property) || _textures.ContainsKey(property) || _floats.ContainsKey(property)
           || _vectors.ContainsKey(property) || _colors.ContainsKey(property);

    public void SetTexture(string property, Texture? texture) { _textures[property] = texture; Version++; }

    public Texture? GetTexture(string property)
    {
        // An entry on the material hides the shader's default even when its texture is null or
        // destroyed: the result is then null, not the default.
        if (_textures.TryGetValue(property, out var t)) return t.IsAlive() ? t : null;
        return _shader.Defaults.TryGetValue(property, out var d) ? d as Texture : null;
    }

    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }

    public float GetFloat(string property)
    {
        if (_floats.TryGetValue(property, out var f)) return f;
        // Defaults hold mixed types, so one declared under this name with another type reads as 0
        // instead of throwing.
        return _shader.Defaults.TryGetValue(property, out var d) && d is float df ? df : 0f;
    }

    /// <summary>
    /// Stored as a float, so integers are exact only up to 16,777,216 in magnitude; 16,777,217
    /// reads back as 16,777,216.
    /// </summary>
    public void SetInt(string property, int value) => SetFloat(property, value);
    /// <summary>
    /// The cast drops the fraction towards zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetVector(string property, Vector4 value) { _vectors[property] = value; Version++; }

    /// <summary>
    /// Vectors and colours can stand in for each other, x to r through w to a. The material's own
    /// vector wins, then its own colour, then the default of either type; GetColor mirrors this
    /// with the colour first. The two tables are independent, so setting one leaves an entry of the
    /// same name in the other.
    /// </summary>
    public Vector4 GetVector(string property)
    {
        if (_vectors.TryGetValue(property, out var v)) return v;
        if (_colors.TryGetValue(property, out var c)) return new Vector4(c.r, c.g, c.b, c.a);
        if (_shader.Defaults.TryGetValue(property, out var d))
        {
            if (d is Vector4 dv) return dv;
            if (d is Color dc) return new Vector4(dc.r, dc.g, dc.b, dc.a);
        }
        return Vector4.Zero;
    }

    public void SetColor(string property, Color value) { _colors[property] = value; Version++; }

    public Color GetColor(string property)
    {
        if (_colors.TryGetValue(property, out var c)) return c;
        if (_vectors.TryGetValue(property, out var v)) return new Color(v.X, v.Y, v.Z, v.W);
        if (_shader.Defaults.TryGetValue(property, out var d))
        {
            if (d is Color dc) return dc;
            if (d is Vector4 dv) return new Color(dv.X, dv.Y, dv.Z, dv.W);
        }
        // The fallback is transparent black, so color has zero alpha when "_Color" is neither set
        // nor declared as a colour or vector.
        return new Color(0, 0, 0, 0);
    }

    public void SetTextureOffset(string property, Vector2 offset) { _offsets[property] = offset; Version++; }
    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property, out var o) ? o : Vector2.Zero;
    public void SetTextureScale(string property, Vector2 scale) { _scales[property] = scale; Version++; }
    /// <summary>
    /// Unset scale is one and unset offset is zero, the pair that leaves texture coordinates
    /// unchanged.
    /// </summary>
    public Vector2 GetTextureScale(string property) => _scales.TryGetValue(property, out var s) ? s : Vector2.One;

    /// <summary>Names of the textures set on this material (for the back end's binding pass).</summary>
    public IEnumerable<string> GetTexturePropertyNames() => _textures.Keys;

    /// <summary>
    /// Merges into this material: names present in both take the other's value, names only here
    /// stay, and the shader is kept. Version rises once for the whole batch.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        Version++;
    }
}
