/*
 * Checks how blits through a material change a render texture, and how materials and the pool of
 * temporary textures behave. The brush tests paint with Graphics.Blit, then compare single texels,
 * the number of pure red texels, the dirty rectangle and Version. TakeDirtyRect returns the
 * pending rectangle and clears it, so tests call it once before the write they examine to drop
 * older marks. The pool and the active target are static state of RenderTexture, which a new
 * EngineHost resets.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Rendering;

public sealed class BlitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes the centre as fractions of the texture and the radius in texels: (0.5, 0.25, 5) on 128
    /// by 128 paints around (64, 32). No colour is set, so the shader's default applies, which the
    /// tests expect to be red.
    /// </summary>
    private static Material Brush(float u, float v, float size)
    {
        var m = new Material(Shader.Find(PaintDiscShader.ShaderName));
        m.SetVector("_Coordinate", new Vector4(u, v, 0, 0));
        m.SetFloat("_Size", size);
        m.SetFloat("_Strength", 1f);
        return m;
    }

    /// <summary>
    /// Reads the texture back as bytes and counts exact matches only, so a partly blended texel
    /// does not count as red.
    /// </summary>
    private static int CountRed(RenderTexture rt)
    {
        var tex = new Texture2D(rt.width, rt.height, TextureFormat.RGB24);
        tex.ReadPixels(rt, new Rect(0, 0, rt.width, rt.height), 0, 0);
        return tex.GetPixels32().Count(p => p == new Color32(255, 0, 0, 255));
    }

    [Fact]
    public void A_bounded_blit_touches_only_its_rectangle_and_marks_only_it_dirty()
    {
        var mask = new RenderTexture(128, 128, 0, RenderTextureFormat.ARGBFloat);
        var sentinel = new Color(0.25f, 0.5f, 0.75f, 1f);
        mask.Clear(sentinel);
        mask.TakeDirtyRect();
        var temp = RenderTexture.GetTemporary(128, 128, 0, RenderTextureFormat.ARGBFloat);
        // The copy is made, spoilt with blue and made again. If the second copy failed to replace
        // the blue, it would reach the mask through the corners of the brush's square.
        Graphics.Blit(mask, temp);
        temp.Fill(new RectInt(0, 0, 128, 128), Color.blue); // the copy back must come through the brush only inside its square
        Graphics.Blit(mask, temp);
        int version = mask.Version;

        Graphics.Blit(temp, mask, Brush(0.5f, 0.25f, 5f));
        RenderTexture.ReleaseTemporary(temp);

        var dirty = mask.TakeDirtyRect();
        // Centre (64, 32) with radius 5 gives x from 59 up to 69 and y from 27 up to 37, upper
        // ends excluded.
        Assert.Equal(new RectInt(59, 27, 10, 10), dirty);
        Assert.True(mask.Version > version);
        Assert.True(mask.TakeDirtyRect().IsEmpty); // taken: clean until the next write
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                var c = mask.GetPixel(x, y);
                if (!dirty.Contains(x, y)) Assert.Equal(sentinel, c);
            }
        // A disc of radius 5: red at the centre, untouched in the square's corners.
        Assert.Equal(Color.red, mask.GetPixel(64, 32));
        // The centre of this corner texel is about 6.4 from the brush centre, so it lies inside
        // the square but outside the disc.
        Assert.Equal(sentinel, mask.GetPixel(59, 27));
        int red = CountRed(mask);
        Assert.InRange(red, 69, 88); // about pi * 25
    }

    /// <summary>One brush step as a ground tool makes it: temporary copy of the mask, then back through the brush.</summary>
    private static void BrushStep(RenderTexture mask, Material brush)
    {
        // The temporary holds the mask as it was before the paint, so the brush reads from a
        // different texture than it writes.
        var temp = RenderTexture.GetTemporary(mask.width, mask.height, 0, RenderTextureFormat.ARGBFloat);
        Graphics.Blit(mask, temp);
        Graphics.Blit(temp, mask, brush);
        RenderTexture.ReleaseTemporary(temp);
    }

    [Theory]
    [InlineData(1f, 69, 88)]
    [InlineData(0.3f, 69, 88)]  // any strength paints worked texels in one pass
    [InlineData(0f, 0, 0)]      // switched off
    [InlineData(float.NaN, 0, 0)]
    public void The_ground_brush_paints_pure_red_in_one_pass_whatever_its_strength(float strength, int least, int most)
    {
        var mask = new RenderTexture(128, 128, 0, RenderTextureFormat.ARGBFloat);
        var brush = new Material(Shader.Find(GroundBrushShader.ShaderName));
        brush.SetVector("_Coordinate", new Vector4(0.25f, 0.75f, 0, 0));
        brush.SetFloat("_Size", 5f);
        brush.SetFloat("_Strength", strength);
        // Allocating the texture marks it dirty as a whole, so that happens first and the mark is
        // thrown away.
        mask.Create();
        mask.TakeDirtyRect();

        BrushStep(mask, brush);

        Assert.InRange(CountRed(mask), least, most); // about pi * 25 texels
        // A least count of 0 stands for the cases that paint nothing; they must leave the texel
        // clear and the dirty rectangle empty. Otherwise the centre is (0.25 * 128, 0.75 * 128) =
        // (32, 96).
        Assert.Equal(least == 0 ? Color.clear : Color.red, mask.GetPixel(32, 96));
        Assert.Equal(least == 0 ? new RectInt() : new RectInt(27, 91, 10, 10), mask.TakeDirtyRect());

        // The blending disc at the same strength leaves a faint trail that the count never sees.
        var blended = new Material(Shader.Find(PaintDiscShader.ShaderName));
        blended.CopyPropertiesFromMaterial(brush);
        // The argument also reassigns mask, so the count below looks at this new texture and not
        // at the one painted above.
        BrushStep(mask = new RenderTexture(128, 128, 0, RenderTextureFormat.ARGBFloat), blended);
        if (strength is > 0f and < 1f) Assert.Equal(0, CountRed(mask));
    }

    [Theory]
    [InlineData(-0.2f, 0.5f)]   // off the left edge
    [InlineData(1.5f, 1.5f)]    // off the corner
    [InlineData(float.NaN, 0.5f)]
    public void A_brush_outside_the_texture_writes_nothing(float u, float v)
    {
        var mask = new RenderTexture(64, 64);
        mask.Create();
        mask.TakeDirtyRect();
        int version = mask.Version;
        // For u = -0.2 the centre is at x = -12.8 and the brush ends at -8.8, short of the
        // texture. An unchanged Version tells a reader that there is nothing to fetch.
        Graphics.Blit(mask, mask, Brush(u, v, 4f));
        Assert.Equal(version, mask.Version);
        Assert.True(mask.TakeDirtyRect().IsEmpty);
        Assert.Equal(0, CountRed(mask));
    }

    [Fact]
    public void A_brush_at_the_edge_is_clipped_to_the_texture()
    {
        var mask = new RenderTexture(64, 64);
        Graphics.Blit(mask, mask, Brush(0f, 0f, 6f));
        var d = mask.TakeDirtyRect();
        Assert.Equal(new RectInt(0, 0, 64, 64), d); // the first use allocates and marks everything
        Graphics.Blit(mask, mask, Brush(1f, 0f, 6f));
        // The full square would be x 58 to 70 and y -6 to 6; only the part inside the texture is
        // marked.
        Assert.Equal(new RectInt(58, 0, 6, 6), mask.TakeDirtyRect());
        // A quarter disc of radius 6 covers about 28 texels, so about 57 are expected from the
        // two.
        Assert.InRange(CountRed(mask), 2 * 20, 2 * 36); // two quarter discs
    }

    [Fact]
    public void Plain_blit_copies_and_resamples_texture2d_sources()
    {
        // Point filtering makes enlarging pick a single source texel instead of mixing neighbours,
        // so exact colours can be expected.
        var src = new Texture2D(2, 2, TextureFormat.RGB24) { filterMode = FilterMode.Point };
        src.SetPixels32([new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 255)]);
        var same = new RenderTexture(2, 2);
        Graphics.Blit(src, same);
        Assert.Equal(Color.green, same.GetPixel(1, 0));
        Assert.Equal(1f, same.GetPixel(0, 1).a);

        var big = new RenderTexture(4, 4);
        Graphics.Blit(src, big);
        Assert.Equal(Color.red, big.GetPixel(0, 0));
        Assert.Equal(Color.white, big.GetPixel(3, 3));
        // Texels go row by row from (0, 0), so blue is source texel (0, 1). Doubling the size maps
        // (1, 2) back to it: 1 / 2 = 0 and 2 / 2 = 1.
        Assert.Equal(Color.blue, big.GetPixel(1, 2));
    }

    [Fact]
    public void Material_properties_round_trip_with_shader_defaults()
    {
        var tex = new Texture2D(2, 2);
        var rt = new RenderTexture(4, 4);
        var m = new Material(Shader.Find("Standard"));
        Assert.True(m.HasProperty("_Color"));            // declared by the shader
        Assert.Equal(Color.white, m.color);               // its default
        Assert.False(m.HasProperty("_Splat"));

        int v = m.Version;
        m.SetTexture("_Splat", rt);
        m.SetTexture("_GroundTex", tex);
        m.SetFloat("_Size", 12.5f);
        m.SetVector("_Coordinate", new Vector4(0.1f, 0.2f, 0, 0));
        m.color = new Color(0.6f, 0.6f, 0.6f, 1f);
        m.mainTexture = tex;
        Assert.True(m.Version > v);

        Assert.Same(rt, m.GetTexture("_Splat"));
        Assert.Same(tex, m.GetTexture("_GroundTex"));
        Assert.Same(tex, m.mainTexture);
        // Names that were never set do not throw: a texture reads as null and a float as 0.
        Assert.Null(m.GetTexture("_NewGroundTex"));
        Assert.True(m.HasProperty("_Splat"));
        Assert.Equal(12.5f, m.GetFloat("_Size"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0, 0), m.GetVector("_Coordinate"));
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 1f), m.GetColor("_Color"));

        var copy = new Material(m);
        copy.SetFloat("_Size", 1f);
        Assert.Equal(12.5f, m.GetFloat("_Size")); // copies are independent
        Assert.Same(rt, copy.GetTexture("_Splat"));

        EngineObject.DestroyImmediate(rt);
        // Assert.Null looks at the reference itself, so the getter has to return a real null and
        // not the destroyed object.
        Assert.Null(m.GetTexture("_Splat")); // a destroyed texture counts as absent
    }

    [Fact]
    public void Temporary_textures_are_reused_by_size_and_format_and_double_release_is_refused()
    {
        var a = RenderTexture.GetTemporary(32, 32, 0, RenderTextureFormat.ARGBFloat);
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(32, 32, 0, RenderTextureFormat.ARGBFloat);
        Assert.Same(a, b);
        var c = RenderTexture.GetTemporary(32, 32, 0, RenderTextureFormat.ARGBFloat); // a is taken: a new one
        Assert.NotSame(b, c);
        var d = RenderTexture.GetTemporary(32, 16, 0, RenderTextureFormat.ARGBFloat);
        Assert.NotSame(b, d);

        // The second release is logged and not thrown. Pooling the texture twice would let two
        // later callers receive the same one.
        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(b);
        Assert.Contains(_host.Log.Lines, l => l.Message.Contains("already released"));
        RenderTexture.ReleaseTemporary(new RenderTexture(4, 4));
        Assert.Contains(_host.Log.Lines, l => l.Message.Contains("not a temporary"));

        // One take-and-release every physics step keeps reusing a single texture.
        var seen = new HashSet<RenderTexture>();
        for (int i = 0; i < 50; i++)
        {
            var t = RenderTexture.GetTemporary(64, 64, 0, RenderTextureFormat.ARGBFloat);
            seen.Add(t);
            RenderTexture.ReleaseTemporary(t);
        }
        Assert.Single(seen);
    }

    [Fact]
    public void A_new_world_starts_with_an_empty_pool_and_no_active_target()
    {
        // Leaves a texture both in the pool and set as the active target, so that the second host
        // has something to clear of each kind.
        var a = RenderTexture.GetTemporary(16, 16);
        RenderTexture.active = a;
        RenderTexture.ReleaseTemporary(a);
        using var other = new EngineHost();
        Assert.Null(RenderTexture.active);
        Assert.NotSame(a, RenderTexture.GetTemporary(16, 16));
    }
}
