namespace Furrow.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Something the back end draws with materials. <see cref="sharedMaterial"/> is the asset (changes show on every
/// renderer that shares it); reading <see cref="material"/> gives this renderer its own copy on first use, so
/// a tint there stays on this object.
/// </summary>
public abstract class Renderer : Component, ILiveListMember
{
    private Material?[] _materials = [null];
    private bool _ownsFirst;

    /// <summary>Off renderers are not drawn.</summary>
    public bool enabled = true;
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    /// <summary>Lower draws first among equal render queues (the back end sorts by queue, then this).</summary>
    public int sortingOrder;

    int ILiveListMember.LiveListSlot { get; set; } = -1;

    /// <summary>What the back end keeps about this renderer between frames (so it needs no lookup to find it).</summary>
    internal object? BackEndSlot;

    /// <summary>Drawn this frame: enabled, on an active object, not destroyed.</summary>
    public bool IsVisible => enabled && !destroyed && IsAttached && gameObject.activeInHierarchy;

    public bool isVisible => IsVisible;

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
            _ownsFirst = false;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first read.</summary>
    public Material? material
    {
        get
        {
            var m = sharedMaterial;
            if (m is null || _ownsFirst) return m;
            var copy = new Material(m) { name = m.name + " (Instance)" };
            _materials[0] = copy;
            _ownsFirst = true;
            return copy;
        }
        set
        {
            sharedMaterial = value;
            _ownsFirst = value is not null;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = value is null || value.Length == 0 ? [null] : (Material?[])value.Clone(); _ownsFirst = false; }
    }

    /// <summary>The materials as a fresh array; assigning replaces them all.</summary>
    public Material?[] materials
    {
        get { _ = material; return (Material?[])_materials.Clone(); }
        set => sharedMaterials = value;
    }

    public int materialCount => _materials.Length;

    internal override void OnAttached() => RenderRegistry.Current.Renderers.Add(this);
    internal override void OnDestroyedByEngine() => RenderRegistry.Current.Renderers.Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    /// <summary>The mesh (a shared primitive stays shared: copy it with <see cref="Mesh.Clone"/> before editing).</summary>
    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> (or <see cref="primitive"/> when there is none).</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>Drawn when the object has no mesh filter.</summary>
    public PrimitiveType? primitive;

    /// <summary>The mesh to draw this frame, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.destroyed) _filter = IsAttached ? gameObject.GetComponent<MeshFilter>() : null;
            return _filter?.sharedMesh ?? (primitive is { } p ? Mesh.GetPrimitive(p) : null);
        }
    }
}
