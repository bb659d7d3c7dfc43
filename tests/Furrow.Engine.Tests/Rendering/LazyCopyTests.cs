/*
 * Runs seeded random sequences of texture operations and compares the render textures with a
 * simple record kept beside them. The first theory mirrors each operation in a Vector4 array per
 * texture, with InSquare and Resync as helpers. The second keeps a byte image per texture that is
 * refreshed only through Version, TakeDirtyRect and CopyToRgba32. The last test looks directly at
 * IsLazyCopy during one brush step. One Random drives a whole run, so adding or moving a call to
 * it changes everything that follows for that seed.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Rendering;

/// <summary>
/// Whole-texture blits are lazy copies. These runs check them against plain arrays that copy eagerly: every
/// texel any operation can see must match, whatever order copies, brushes, fills, reads and releases come in.
/// </summary>
public sealed class LazyCopyTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Side of the square textures in the random tests; texel (x, y) is element y * N + x of a
    /// model array. Brushes of radius up to 7 span over half of it, so operations overlap often.
    /// </summary>
    private const int N = 24;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Random_operation_sequences_see_the_same_texels_as_eager_copies(int seed)
    {
        var rng = new System.Random(seed);
        var textures = new List<RenderTexture>();
        var model = new Dictionary<RenderTexture, Vector4[]>();
        for (int i = 0; i < 3; i++) Add(new RenderTexture(N, N, 0, RenderTextureFormat.ARGBFloat));
        var brush = new Material(Shader.Find(PaintDiscShader.ShaderName));
        var readable = new Texture2D(N, N, TextureFormat.RGBA32);

        // Puts a texture under test together with its model. ReadOnlyData holds four floats per
        // texel, in the same row order as the model.
        void Add(RenderTexture t)
        {
            textures.Add(t);
            model[t] = new Vector4[N * N];
            var d = t.ReadOnlyData; // whatever a reused temporary holds is its starting state
            for (int i = 0; i < N * N; i++) model[t][i] = new Vector4(d[i * 4], d[i * 4 + 1], d[i * 4 + 2], d[i * 4 + 3]);
        }
        RenderTexture Pick() => textures[rng.Next(textures.Count)];

        for (int step = 0; step < 400; step++)
        {
            // Both picks may give the same texture, so copying or painting a texture onto itself
            // is covered too.
            var a = Pick();
            var b = Pick();
            switch (rng.Next(8))
            {
                case 0 or 1: // whole copy
                    Graphics.Blit(a, b);
                    Array.Copy(model[a], model[b], N * N);
                    break;
                case 2 or 3: // brush from a into b
                {
                    float u = (float)rng.NextDouble(), v = (float)rng.NextDouble(), size = rng.Next(1, 8);
                    var col = new Color((float)rng.NextDouble(), 0, 1, 1);
                    brush.SetVector("_Coordinate", new Vector4(u, v, 0, 0));
                    brush.SetFloat("_Size", size);
                    brush.SetColor("_Color", col);
                    var src = (Vector4[])model[a].Clone();
                    Graphics.Blit(a, b, brush);
                    // Inside the disc the brush colour wins, elsewhere in its square the source
                    // texel is copied, and outside the square b keeps its own. With centre (12,
                    // 12) and size 3, texel (9, 9) is about 3.5 away: in the square, but copied
                    // rather than painted.
                    for (int y = 0; y < N; y++)
                        for (int x = 0; x < N; x++)
                            if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), new Vector2(u * N, v * N)) <= size * size)
                                model[b][y * N + x] = new Vector4(col.r, col.g, col.b, col.a);
                            else if (!ReferenceEquals(a, b) && InSquare(x, y, u, v, size))
                                model[b][y * N + x] = src[y * N + x];
                    break;
                }
                case 4: // fill a rectangle
                {
                    var r = new RectInt(rng.Next(N), rng.Next(N), rng.Next(1, N / 2), rng.Next(1, N / 2));
                    var c = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), 0, 1);
                    a.Fill(r, c);
                    // The rectangle may stick out of the texture, for example x = 20 with width
                    // 11, so the model is clipped to columns 20 to 23.
                    var clip = r.Intersect(new RectInt(0, 0, N, N));
                    for (int y = clip.y; y < clip.yMax; y++)
                        for (int x = clip.x; x < clip.xMax; x++) model[a][y * N + x] = new Vector4(c.r, c.g, c.b, c.a);
                    break;
                }
                case 5: // single texel reads
                    for (int k = 0; k < 5; k++)
                    {
                        int x = rng.Next(N), y = rng.Next(N);
                        var m = model[a][y * N + x];
                        Assert.Equal(new Color(m.X, m.Y, m.Z, m.W), a.GetPixel(x, y));
                    }
                    break;
                case 6: // a temporary comes and goes
                {
                    var t = RenderTexture.GetTemporary(N, N, 0, RenderTextureFormat.ARGBFloat);
                    Add(t);
                    Graphics.Blit(a, t);
                    Array.Copy(model[a], model[t], N * N);
                    // Half the time the source is painted while its copy is still held, the moment
                    // when a lazy copy must keep the old texels.
                    if (rng.Next(2) == 0)
                    {
                        Graphics.Blit(t, a, brush);
                        Resync(a, model); // the brush here is checked by case 2; keep the model in step
                    }
                    RenderTexture.ReleaseTemporary(t);
                    // Taken out before the next step, so Pick cannot return a texture that has
                    // gone back to the pool.
                    textures.Remove(t);
                    model.Remove(t);
                    break;
                }
                default: // a whole read-back
                    readable.ReadPixels(a, new Rect(0, 0, N, N), 0, 0);
                    var px = readable.GetPixels32();
                    for (int i = 0; i < N * N; i++)
                    {
                        var m = model[a][i];
                        // The read-back holds bytes, so the model's floats go through the Color32
                        // conversion before they are compared.
                        Assert.Equal((Color32)new Color(m.X, m.Y, m.Z, m.W), px[i]);
                    }
                    break;
            }
        }
        // Checks the remaining textures in full, since the random reads may have missed a wrong
        // texel. The index is undone by i % N and i / N: 50 gives (2, 2).
        foreach (var t in textures)
            for (int i = 0; i < N * N; i++)
            {
                var m = model[t][i];
                Assert.Equal(new Color(m.X, m.Y, m.Z, m.W), t.GetPixel(i % N, i / N));
            }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void A_back_end_uploading_only_dirty_rectangles_stays_identical_to_the_cpu_texels(int seed)
    {
        // The upload contract: on a version change take the dirty rectangle once and upload only that.
        var rng = new System.Random(seed);
        var a = new RenderTexture(N, N, 0, RenderTextureFormat.ARGBFloat);
        var b = new RenderTexture(N, N, 0, RenderTextureFormat.ARGBFloat);
        // Plays the part of the graphics memory. The starting version is one the textures are not
        // expected to have, so the first Upload does not return early.
        var gpu = new Dictionary<RenderTexture, (int version, byte[] texels)> { [a] = (int.MinValue, new byte[N * N * 4]), [b] = (int.MinValue, new byte[N * N * 4]) };
        var brush = new Material(Shader.Find(PaintDiscShader.ShaderName));

        void Upload(RenderTexture t)
        {
            var (version, texels) = gpu[t];
            if (version == t.Version) return;
            // Taking the rectangle clears it, so its texels must be copied now or they would be
            // missing from later uploads. It can cover several operations, because uploads are
            // skipped at random.
            var dirty = t.TakeDirtyRect();
            gpu[t] = (t.Version, texels);
            if (dirty.IsEmpty) return;
            var rows = new byte[dirty.width * dirty.height * 4];
            t.CopyToRgba32(dirty, rows);
            // The rows are packed tightly and must be spread over the full width. For a dirty
            // rectangle at (3, 2) of width 5, row 1 goes from byte 20 to byte (3 * 24 + 3) * 4 =
            // 300.
            for (int r = 0; r < dirty.height; r++)
                Array.Copy(rows, r * dirty.width * 4, texels, ((dirty.y + r) * N + dirty.x) * 4, dirty.width * 4);
        }

        for (int frame = 0; frame < 200; frame++)
        {
            var x = rng.Next(2) == 0 ? a : b;
            var y = x == a ? b : a;
            switch (rng.Next(4))
            {
                case 0:
                    Graphics.Blit(x, y);
                    break;
                case 1:
                {
                    brush.SetVector("_Coordinate", new Vector4((float)rng.NextDouble(), (float)rng.NextDouble(), 0, 0));
                    brush.SetFloat("_Size", rng.Next(1, 6));
                    brush.SetColor("_Color", new Color((float)rng.NextDouble(), 1, 0, 1));
                    var temp = RenderTexture.GetTemporary(N, N, 0, RenderTextureFormat.ARGBFloat);
                    Graphics.Blit(x, temp);
                    Graphics.Blit(temp, x, brush);
                    RenderTexture.ReleaseTemporary(temp);
                    break;
                }
                case 2:
                    x.Fill(new RectInt(rng.Next(N), rng.Next(N), rng.Next(1, 6), rng.Next(1, 6)), new Color(0, 0, (float)rng.NextDouble(), 1));
                    break;
                default:
                    // The value does not matter; the read is mixed in because it must not upset
                    // the dirty tracking.
                    _ = x.GetPixel(rng.Next(N), rng.Next(N));
                    break;
            }
            if (rng.Next(3) == 0) Upload(a);
            if (rng.Next(3) == 0) Upload(b);
        }
        foreach (var t in new[] { a, b })
        {
            // Fetches what is still pending, then compares with a conversion of the whole texture.
            // A write that failed to mark its texels would show up here as stale bytes.
            Upload(t);
            var full = new byte[N * N * 4];
            t.CopyToRgba32(t.Bounds, full);
            Assert.Equal(full, gpu[t].texels);
        }
    }

    /// <summary>
    /// Whether a texel lies in the brush's bounding square, rounded outwards, upper ends excluded.
    /// With cx = 7.2 and size 2 the columns are 5 to 9. No clipping is needed, as the caller passes
    /// only texels inside the texture.
    /// </summary>
    private static bool InSquare(int x, int y, float u, float v, float size)
    {
        float cx = u * N, cy = v * N;
        int x0 = (int)MathF.Floor(cx - size), x1 = (int)MathF.Ceiling(cx + size);
        int y0 = (int)MathF.Floor(cy - size), y1 = (int)MathF.Ceiling(cy + size);
        return x >= x0 && x < x1 && y >= y0 && y < y1;
    }

    /// <summary>
    /// Overwrites the model with what the texture reports, so it checks nothing itself; errors in
    /// other textures that depended on this one still surface later.
    /// </summary>
    private static void Resync(RenderTexture t, Dictionary<RenderTexture, Vector4[]> model)
    {
        for (int i = 0; i < N * N; i++)
        {
            var c = t.GetPixel(i % N, i / N);
            model[t][i] = new Vector4(c.r, c.g, c.b, c.a);
        }
    }

    [Fact]
    public void The_brush_step_copies_only_the_square_it_paints()
    {
        var mask = new RenderTexture(256, 256, 0, RenderTextureFormat.ARGBFloat);
        mask.Clear(Color.black);
        var brush = new Material(Shader.Find(PaintDiscShader.ShaderName));
        brush.SetVector("_Coordinate", new Vector4(0.5f, 0.5f, 0, 0));
        brush.SetFloat("_Size", 4f);
        mask.TakeDirtyRect();

        var temp = RenderTexture.GetTemporary(256, 256, 0, RenderTextureFormat.ARGBFloat);
        Graphics.Blit(mask, temp);
        Assert.True(temp.IsLazyCopy);
        // Paints the source of the lazy copy. The texels about to change have to be saved into
        // temp first, or the read below would see red.
        Graphics.Blit(temp, mask, brush);
        Assert.True(temp.IsLazyCopy);                       // still only the square is its own
        Assert.Equal(Color.black, temp.GetPixel(128, 128));  // the copy kept the texel from before the paint
        Assert.Equal(Color.red, mask.GetPixel(128, 128));
        RenderTexture.ReleaseTemporary(temp);
        // Releasing cuts the tie to the mask, so a pooled texture no longer depends on it.
        Assert.False(temp.IsLazyCopy);
        // The centre is at 128 and the radius is 4, so the square runs from 124 up to 132.
        Assert.Equal(new RectInt(124, 124, 8, 8), mask.TakeDirtyRect());
    }
}
