/*
 * Draws text by stamping font dots into one flat pixel array. Paint sizes the picture from its
 * longest line and line count, fills it with the paper colour, then walks lines, characters and
 * glyph rows, calling Dot for each '#'. The finished array goes to the texture in one step, and
 * each call returns a new texture.
 */
using Furrow.Engine;

/// <summary>Paints short capital-letter texts onto a texture for road signs (a 5 × 7 dot font, scaled up).</summary>
public static class SignTexture
{
    public const int Scale = 4;

    // Rows top to bottom, five dots each.
    private static readonly Dictionary<char, string[]> s_glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['C'] = [".####", "#....", "#....", "#....", "#....", "#....", ".####"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".####", "#....", "#....", "#.###", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['$'] = ["..#..", ".####", "#.#..", ".###.", "..#.#", "####.", "..#.."],
    };

    /// <summary>A texture with <paramref name="lines"/> centred in <paramref name="ink"/> on <paramref name="paper"/>.</summary>
    public static Texture2D Paint(string name, Color32 paper, Color32 ink, params string[] lines)
    {
        // Max throws on an empty array, so at least one line is required; the floor of 1 keeps a
        // cell of width when every line is empty.
        int cols = Math.Max(1, lines.Max(l => l.Length));
        // A cell is the 5-dot glyph plus a 1-dot gap, and a row is 7 dots plus 2. At Scale 4 that
        // gives 24 by 36 texels with a margin of 12.
        const int cell = 6 * Scale, rowHeight = 9 * Scale, margin = 3 * Scale;
        int width = cols * cell + 2 * margin, height = lines.Length * rowHeight + 2 * margin;
        var tex = new Texture2D(width, height) { name = name };
        var pixels = new Color32[width * height];
        Array.Fill(pixels, paper);
        for (int line = 0; line < lines.Length; line++)
        {
            string text = lines[line];
            // Half the unused width goes to the left: a 2-letter line among 5 columns starts at 12
            // + 3 * 24 / 2 = 48.
            int x0 = margin + (cols - text.Length) * cell / 2;
            // Texel row 0 is the bottom of the picture: the first line goes at the top.
            int top = height - margin - line * rowHeight - Scale;
            for (int i = 0; i < text.Length; i++)
            {
                // A character without a glyph, such as a space, draws nothing but still takes up
                // its cell.
                if (!s_glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var glyph)) continue;
                for (int gy = 0; gy < 7; gy++)
                    for (int gx = 0; gx < 5; gx++)
                        if (glyph[gy][gx] == '#') Dot(pixels, width, x0 + i * cell + gx * Scale, top - gy * Scale, ink);
            }
        }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// yTop is the dot's highest row, so the square is filled downwards. For a single line of
    /// height 60, top is 44 and the glyph covers rows 44 to 17.
    /// </summary>
    private static void Dot(Color32[] pixels, int width, int x, int yTop, Color32 ink)
    {
        for (int dy = 0; dy < Scale; dy++)
            for (int dx = 0; dx < Scale; dx++)
            {
                int y = yTop - dy;
                // The guard covers only the bottom and the end of the array. x must already lie
                // inside the row, or the dot would wrap into a neighbouring one; Paint's column
                // count ensures that.
                if (y >= 0 && y * width + x + dx < pixels.Length) pixels[y * width + x + dx] = ink;
            }
    }
}
