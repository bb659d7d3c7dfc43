using System.Numerics;
using Furrow.Engine;
using EngineMaterial = Furrow.Engine.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// What a material draws with, read once per change of the material: equal contents give the same state
/// object, so two copies of one paint batch together and the draw loop never looks a property up by name.
/// </summary>
internal sealed class MaterialState
{
    public readonly Texture? Main, Splat, GroundTex, Worked;
    public readonly Color Colour, GroundColour;
    public readonly Vector4 MainUv, GroundUv;
    public readonly bool Lit, IsGround, SeeThrough;

    /// <summary>
    /// What the state shares with others that differ only in colour (texture, its placement, lit or not): merged
    /// meshes carry colour per vertex, so everything with one look in one square of the ground is one draw.
    /// </summary>
    public readonly Look SharedLook;

    internal sealed record Look(Texture? Main, Vector4 MainUv, bool Lit);

    /// <summary>The pass that last drew with it (its textures go up before the next frame draws).</summary>
    public int LastUsed;

    private MaterialState(in Key k, Look look)
    {
        SharedLook = look;
        Main = k.Main; Splat = k.Splat; GroundTex = k.Ground; Worked = k.Worked;
        Colour = k.Colour; GroundColour = k.GroundColour; MainUv = k.MainUv; GroundUv = k.GroundUv;
        Lit = k.Lit; IsGround = k.Splat is not null; SeeThrough = k.Colour.a < 0.999f;
    }

    /// <summary>The contents that make two materials draw alike (textures by identity).</summary>
    private readonly record struct Key(Texture? Main, Texture? Splat, Texture? Ground, Texture? Worked, Color Colour,
        Color GroundColour, Vector4 MainUv, Vector4 GroundUv, bool Lit);

    /// <summary>The states of one world's materials, interned by contents.</summary>
    internal sealed class Table
    {
        private sealed class Seen
        {
            public int Version = int.MinValue;
            public MaterialState State = null!;
        }

        private readonly Dictionary<EngineMaterial, Seen> _byMaterial = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Key, MaterialState> _byContents = new();

        public int Count => _byContents.Count;

        public IEnumerable<MaterialState> All => _byContents.Values;

        public MaterialState For(EngineMaterial m)
        {
            if (!_byMaterial.TryGetValue(m, out var seen)) _byMaterial[m] = seen = new Seen();
            if (seen.Version != m.Version)
            {
                var key = KeyOf(m);
                if (!_byContents.TryGetValue(key, out var state)) _byContents[key] = state = new MaterialState(key, LookOf(key));
                seen.State = state;
                seen.Version = m.Version;
            }
            return seen.State;
        }

        private readonly Dictionary<Look, Look> _looks = new();

        private Look LookOf(in Key k)
        {
            var look = new Look(k.Main, k.MainUv, k.Lit);
            if (_looks.TryGetValue(look, out var known)) return known;
            _looks[look] = look;
            return look;
        }

        private static Key KeyOf(EngineMaterial m)
        {
            var splat = m.GetTexture("_Splat");
            var main = splat is null ? m.mainTexture : null;
            var groundTex = splat is null ? null : m.GetTexture("_GroundTex");
            var worked = splat is null ? null : m.GetTexture("_NewGroundTex");
            return new Key(main, splat, groundTex, worked, m.color,
                splat is not null && m.HasProperty("_Color") ? m.color : Color.white,
                Uv(m, "_MainTex"), splat is null ? default : Uv(m, "_GroundTex"),
                splat is not null || !m.shader.name.StartsWith("Unlit", StringComparison.Ordinal));
        }

        private static Vector4 Uv(EngineMaterial m, string texture)
        {
            var s = m.GetTextureScale(texture);
            var o = m.GetTextureOffset(texture);
            return new Vector4(s.X, s.Y, o.X, o.Y);
        }

        /// <summary>Forgets destroyed materials and states nothing has drawn with for a while.</summary>
        public bool Sweep(int pass, int unusedFor)
        {
            List<EngineMaterial>? dead = null;
            foreach (var (m, _) in _byMaterial) if (m.IsDestroyed) (dead ??= new()).Add(m);
            if (dead is not null) foreach (var m in dead) _byMaterial.Remove(m);
            List<Key>? old = null;
            foreach (var (k, s) in _byContents) if (pass - s.LastUsed > unusedFor) (old ??= new()).Add(k);
            if (old is null) return false;
            foreach (var k in old) _byContents.Remove(k);
            foreach (var s in _byMaterial.Values) s.Version = int.MinValue;
            return true;
        }
    }
}
