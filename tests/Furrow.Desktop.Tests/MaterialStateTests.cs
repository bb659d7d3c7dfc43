/*
 * Checks how MaterialState.Table groups materials: equal ones get the same state object, and a
 * difference in colour alone still leaves the SharedLook object in common. The assertions compare
 * references rather than values, because sharing the object is what is being promised. xunit
 * builds the class anew for each test, so each starts with its own host and an empty table.
 */
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Desktop.Tests;

/// <summary>Materials that draw alike share one state (so they batch); ones that differ only in colour share a look (so they merge).</summary>
public sealed class MaterialStateTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly MaterialState.Table _table = new();

    public void Dispose() => _host.Dispose();

    private static Material Paint(Color c, Texture? tex = null, string shader = "Standard")
        => new(Shader.Find(shader)) { color = c, mainTexture = tex };

    private static readonly Color Brick = new(0.6f, 0.15f, 0.12f, 1f);
    private static readonly Color Slate = new(0.3f, 0.3f, 0.3f, 1f);

    [Fact]
    public void Copies_of_one_paint_share_a_state_and_colours_share_a_look()
    {
        // Paint makes a new Material on each call, so getting the same state twice shows that the
        // lookup goes by content and not by material identity.
        var a = _table.For(Paint(Brick));
        var b = _table.For(Paint(Brick));
        var slate = _table.For(Paint(Slate));
        Assert.Same(a, b);
        Assert.NotSame(a, slate);
        Assert.Same(a.SharedLook, slate.SharedLook);
        Assert.Equal(Brick, a.Colour);
    }

    /// <summary>
    /// Factories rather than finished materials: xunit reads this data before it constructs the
    /// test class, and the delay keeps material creation until _host exists.
    /// </summary>
    public static TheoryData<string, Func<Material>> Apart => new()
    {
        { "another texture", () => Paint(Brick, new Texture2D(2, 2)) },
        { "tiled twice", () => { var m = Paint(Brick); m.mainTextureScale = new System.Numerics.Vector2(2f, 2f); return m; } },
        { "unlit", () => Paint(Brick, shader: "Unlit/Color") },
    };

    [Theory]
    [MemberData(nameof(Apart))]
    public void A_different_texture_placement_or_lighting_is_a_different_look(string why, Func<Material> other)
    {
        var plain = _table.For(Paint(Brick));
        var state = _table.For(other());
        Assert.False(ReferenceEquals(plain.SharedLook, state.SharedLook), why);
    }

    [Fact]
    public void A_changed_material_is_read_again_and_a_see_through_one_says_so()
    {
        var m = Paint(Brick);
        var before = _table.For(m);
        // The same Material object is changed in place, so a table that remembered its first
        // answer per object would still return Brick here.
        m.color = Slate;
        Assert.Equal(Slate, _table.For(m).Colour);
        Assert.NotSame(before, _table.For(m));
        m.color = new Color(1f, 1f, 1f, 0.5f);
        Assert.True(_table.For(m).SeeThrough);
    }
}
