/*
 * Paints three 96 by 54 pixel pictures from plain shapes. Create makes one texture per level, has
 * Paint fill it and applies the pixels before wrapping it in a sprite. Paint lays the background
 * first, then Box and Roof draw the buildings over it.
 */
using Furrow.Engine;

namespace Furrow.Game.Content.Scenes;

/// <summary>The farm upgrade screen's pictures, one per farm level: a field under the sky with one, two or three buildings.</summary>
public static class FarmPictures
{
    private const int W = 96, H = 54;

    public static Sprite[] Create()
    {
        var sprites = new Sprite[3];
        for (int level = 1; level <= 3; level++)
        {
            var t = new Texture2D(W, H) { name = "farm level " + level, filterMode = FilterMode.Point };
            Paint(t, level);
            t.Apply();
            // Level 1 lands at index 0, so code that picks a picture by farm level has to subtract
            // one.
            sprites[level - 1] = new Sprite("farm level " + level, t) { rect = new Rect(0, 0, W, H) };
        }
        return sprites;
    }

    private static void Paint(Texture2D t, int level)
    {
        var sky = new Color32(135, 190, 235, 255);
        var grass = new Color32(92, 150, 64, 255);
        var soil = new Color32(120, 84, 52, 255);
        // The ground ends at y = 20, where the buildings stand. Right of x = 50 it is a checker of
        // 6 by 4 blocks: x = 60, y = 0 gives 10 + 0, even, so soil.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                t.SetPixel32(x, y, y < 20 ? ((x / 6 + y / 4) % 2 == 0 && x > 50 ? soil : grass) : sky);

        // Barn, then a silo, then a second shed: each level adds a building.
        Box(t, 8, 20, 22, 16, new Color32(170, 40, 30, 255));
        Roof(t, 8, 36, 22, new Color32(90, 30, 25, 255));
        if (level >= 2) Box(t, 34, 20, 7, 24, new Color32(200, 200, 205, 255));
        if (level >= 3)
        {
            Box(t, 46, 20, 16, 10, new Color32(230, 190, 80, 255));
            Roof(t, 46, 30, 16, new Color32(120, 90, 40, 255));
        }
    }

    private static void Box(Texture2D t, int x0, int y0, int w, int h, Color32 c)
    {
        for (int y = y0; y < y0 + h && y < H; y++)
            for (int x = x0; x < x0 + w && x < W; x++)
                t.SetPixel32(x, y, c);
    }

    private static void Roof(Texture2D t, int x0, int y0, int w, Color32 c)
    {
        // Each row loses a pixel at both ends: a width of 22 draws 22, 20, down to 2 pixels, and
        // row 11 draws none.
        for (int row = 0; row <= w / 2; row++)
            for (int x = x0 + row; x < x0 + w - row; x++)
                if (y0 + row < H) t.SetPixel32(x, y0 + row, c);
    }
}
