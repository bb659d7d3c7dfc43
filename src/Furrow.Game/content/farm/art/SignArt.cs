/*
 * Turns lines of text into a texture and stands it on a board with two posts. Picture paints
 * background and border, then stamps each letter's bits from the font table as square dots. Sign
 * calls it, wraps the texture in a palette material, builds the board to the picture's proportions
 * and hands the model to a StaticBatch. The object returned by Sign is an empty placement: the
 * board is drawn only once the caller bakes that batch, so signs must be added before the bake.
 */
using System.Numerics;
using Furrow.Engine;
using static Furrow.Game.Content.Farm.Art.FarmPalette;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>Signs with painted letters: a small block font drawn into a texture, shown unlit on a board.</summary>
internal static class SignArt
{
    // Five columns by seven rows per letter; each number is one row, the highest bit the left column.
    private static readonly Dictionary<char, int[]> Font = new()
    {
        ['A'] = [14, 17, 17, 31, 17, 17, 17], ['B'] = [30, 17, 17, 30, 17, 17, 30], ['C'] = [14, 17, 16, 16, 16, 17, 14],
        ['D'] = [28, 18, 17, 17, 17, 18, 28], ['E'] = [31, 16, 16, 30, 16, 16, 31], ['F'] = [31, 16, 16, 30, 16, 16, 16],
        ['G'] = [14, 17, 16, 23, 17, 17, 15], ['H'] = [17, 17, 17, 31, 17, 17, 17], ['I'] = [14, 4, 4, 4, 4, 4, 14],
        ['J'] = [7, 2, 2, 2, 2, 18, 12], ['K'] = [17, 18, 20, 24, 20, 18, 17], ['L'] = [16, 16, 16, 16, 16, 16, 31],
        ['M'] = [17, 27, 21, 21, 17, 17, 17], ['N'] = [17, 17, 25, 21, 19, 17, 17], ['O'] = [14, 17, 17, 17, 17, 17, 14],
        ['P'] = [30, 17, 17, 30, 16, 16, 16], ['Q'] = [14, 17, 17, 17, 21, 18, 13], ['R'] = [30, 17, 17, 30, 20, 18, 17],
        ['S'] = [15, 16, 16, 14, 1, 1, 30], ['T'] = [31, 4, 4, 4, 4, 4, 4], ['U'] = [17, 17, 17, 17, 17, 17, 14],
        ['V'] = [17, 17, 17, 17, 17, 10, 4], ['W'] = [17, 17, 17, 21, 21, 21, 10], ['X'] = [17, 17, 10, 4, 10, 17, 17],
        ['Y'] = [17, 17, 10, 4, 4, 4, 4], ['Z'] = [31, 1, 2, 4, 8, 16, 31],
        ['0'] = [14, 17, 19, 21, 25, 17, 14], ['1'] = [4, 12, 4, 4, 4, 4, 14], ['2'] = [14, 17, 1, 2, 4, 8, 31],
        ['3'] = [31, 2, 4, 2, 1, 17, 14], ['4'] = [2, 6, 10, 18, 31, 2, 2], ['5'] = [31, 16, 30, 1, 1, 17, 14],
        ['6'] = [6, 8, 16, 30, 17, 17, 14], ['7'] = [31, 1, 2, 4, 8, 8, 8], ['8'] = [14, 17, 17, 14, 17, 17, 14],
        ['9'] = [14, 17, 17, 15, 1, 2, 12], [' '] = [0, 0, 0, 0, 0, 0, 0], ['-'] = [0, 0, 0, 31, 0, 0, 0],
        ['.'] = [0, 0, 0, 0, 0, 12, 12], ['!'] = [4, 4, 4, 4, 4, 0, 4], ['$'] = [4, 15, 20, 14, 5, 30, 4],
        [':'] = [0, 12, 12, 0, 12, 12, 0], ['/'] = [1, 1, 2, 4, 8, 16, 16], ['&'] = [12, 18, 20, 8, 21, 18, 13],
    };

    /// <summary>
    /// Pixels along each side of one font dot; the layout is counted in dots and multiplied by this
    /// only when pixels are written.
    /// </summary>
    private const int Dot = 3;

    /// <summary>The picture of one or more lines of text, centred, with a border, on <paramref name="back"/>.</summary>
    public static Texture2D Picture(string[] lines, Color ink, Color back)
    {
        int cols = lines.Max(l => l.Length);
        int w = (cols * 6 + 3) * Dot, h = (lines.Length * 9 + 1) * Dot;
        var tex = new Texture2D(w, h, TextureFormat.RGBA32) { name = "Sign " + string.Join(" ", lines), wrapMode = TextureWrapMode.Clamp };
        var px = new Color32[w * h];
        Color32 i32 = ink, b32 = back;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = x < Dot || y < Dot || x >= w - Dot || y >= h - Dot ? i32 : b32;
        for (int li = 0; li < lines.Length; li++)
        {
            string line = lines[li].ToUpperInvariant();
            // In a picture 27 dots wide, four letters start at dot 1 and two letters at dot 7; an
            // odd remainder rounds down.
            int left = (w / Dot - line.Length * 6) / 2;
            int top = 1 + li * 9 + 1; // rows from the top, in dots
            for (int c = 0; c < line.Length; c++)
            {
                // A character missing from the font stays blank but keeps its width, since
                // positions come from the index c.
                if (!Font.TryGetValue(line[c], out var glyph)) continue;
                for (int r = 0; r < 7; r++)
                    for (int k = 0; k < 5; k++)
                    {
                        // Column 0 reads bit 4 and column 4 reads bit 0, so a row of 7 (00111)
                        // inks the three right columns.
                        if ((glyph[r] >> (4 - k) & 1) == 0) continue;
                        int dx = left + c * 6 + k, dy = top + r;
                        for (int sy = 0; sy < Dot; sy++)
                            for (int sx = 0; sx < Dot; sx++)
                            {
                                // Letters are laid out from the top down, so y is flipped: in a
                                // picture 30 pixels high, dot row 2 starts at pixel row 23.
                                int x = dx * Dot + sx, y = h - 1 - (dy * Dot + sy); // row 0 is the bottom
                                if (x >= 0 && x < w && y >= 0 && y < h) px[y * w + x] = i32;
                            }
                    }
            }
        }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>A board on two posts facing -Z (read from the -Z side), its bottom edge <paramref name="lift"/> above the ground.</summary>
    public static GameObject Sign(StaticBatch batch, Transform parent, string name, Vector3 at, float yaw, string[] lines, Color ink, Color back, float height = 1.6f, float lift = 1.0f)
    {
        var picture = Picture(lines, ink, back);
        // Keeps the picture's proportions so the letters are not stretched: 81 by 30 pixels on a
        // board 1.6 high gives a width of 4.32.
        float width = height * picture.width / picture.height;
        var face = FarmPalette.Current.Picture(picture);
        var m = new ModelBuilder()
            .Box(Fence, new(-width * 0.4f, (lift + height) / 2f, 0.08f), new(0.14f, lift + height, 0.14f))
            .Box(Fence, new(width * 0.4f, (lift + height) / 2f, 0.08f), new(0.14f, lift + height, 0.14f))
            .Box(face, new(0f, lift + height / 2f, 0f), new(width, height, 0.08f));
        // The posts sit at z = 0.08, behind the face that is read, and run from the ground to the
        // board's top edge.
        return batch.Place(m.Build(name), parent, name, at, yaw);
    }
}
