using Furrow.Desktop.UiDrawing;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Desktop.Tests;

public class SpriteTexelsTests
{
    [Theory]
    [InlineData(0, 0, 64, 32, 0, 0, 64, 32)]     // the whole texture
    [InlineData(16, 8, 16, 8, 16, 8, 16, 8)]     // a cell of an atlas
    [InlineData(48, 24, 40, 40, 48, 24, 16, 8)]  // running off the texture: clipped
    [InlineData(10, 10, 0, 0, 0, 0, 64, 32)]     // empty: the whole texture
    [InlineData(80, 0, 10, 10, 0, 0, 64, 32)]    // wholly off it: the whole texture
    public void A_sprite_draws_its_own_part_of_the_texture(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        using var host = new EngineHost();
        var tex = new Texture2D(64, 32);
        var sprite = new Sprite("s", tex) { rect = new Rect(x, y, w, h) };
        Assert.Equal(new Rect(ex, ey, ew, eh), UiRenderer.SpriteTexels(sprite, tex));
    }
}
