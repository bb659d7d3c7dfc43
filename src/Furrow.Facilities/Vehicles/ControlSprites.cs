using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

/// <summary>Round pictures for the on-screen controls, drawn once per world: a steering wheel and a disc.</summary>
internal sealed class ControlSprites
{
    private const int Size = 128;

    public readonly Sprite Wheel;
    public readonly Sprite Disc;

    private ControlSprites()
    {
        Wheel = Make("SteeringWheelSprite", static (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            bool rim = r is > 0.78f and < 0.98f;
            bool hub = r < 0.2f;
            // Three spokes: left, right and down, the way a wheel is held at a quarter to three.
            bool spoke = r < 0.8f && ((MathF.Abs(y) < 0.07f) || (y < 0f && MathF.Abs(x) < 0.07f));
            return rim || hub || spoke;
        });
        Disc = Make("DiscSprite", static (x, y) => x * x + y * y < 0.96f);
    }

    public static ControlSprites Current => World.Current.GetService(static () => new ControlSprites());

    private static Sprite Make(string name, Func<float, float, bool> inside)
    {
        var tex = new Texture2D(Size, Size) { name = name };
        var px = new Color32[Size * Size];
        for (int j = 0; j < Size; j++)
            for (int i = 0; i < Size; i++)
            {
                float x = (i + 0.5f) / Size * 2f - 1f, y = (j + 0.5f) / Size * 2f - 1f;
                px[j * Size + i] = inside(x, y) ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0);
            }
        tex.SetPixels32(px);
        tex.Apply();
        return Sprite.Create(tex, new Furrow.Engine.Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }
}
