namespace Furrow.Engine;

/// <summary>
/// Marks an object as one of many small plants (crop, grass tufts): its renderers are drawn only when its place
/// falls inside the quality level's <see cref="QualitySettings.plantDensity"/>. The choice is a hash of where it
/// stands, so the same plants stay at a level and a higher level only adds plants.
/// </summary>
public sealed class PlantDensityMember : Behaviour
{
    private float _rank = -1f;
    private int _seen = -1;
    private bool _shown = true;

    public bool Shown => _shown;

    private void Start() => Apply();

    private void LateUpdate()
    {
        if (_seen != QualitySettings.Version) Apply();
    }

    private void Apply()
    {
        _seen = QualitySettings.Version;
        if (_rank < 0f) _rank = RankOf(transform.position);
        bool show = _rank < QualitySettings.plantDensity;
        if (show == _shown) return;
        _shown = show;
        foreach (var r in GetComponentsInChildren<Renderer>()) r.enabled = show;
    }

    /// <summary>A number in 0..1 that depends only on the position (to the centimetre).</summary>
    public static float RankOf(System.Numerics.Vector3 p)
    {
        unchecked
        {
            uint h = 2166136261u;
            foreach (float f in stackalloc float[] { p.X, p.Y, p.Z })
            {
                h ^= (uint)(int)MathF.Round(f * 100f);
                h *= 16777619u;
                h ^= h >> 15;
            }
            h *= 2246822519u;
            h ^= h >> 13;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
