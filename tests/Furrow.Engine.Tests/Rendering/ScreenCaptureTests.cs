/*
 * Covers which screenshot names are accepted and how one colour channel is copied out of a render
 * texture as bytes. An accepted name is queued as a full path, which TakeRequests hands over and
 * removes. A refused name leaves the queue empty and logs an error.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Rendering;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("SomeLevel.png", true)]
    [InlineData("shot 2.PNG", true)]
    [InlineData("../SomeLevel.png", false)]
    [InlineData("sub/SomeLevel.png", false)]
    [InlineData("..\\SomeLevel.png", false)]
    [InlineData("/tmp/SomeLevel.png", false)]
    [InlineData("SomeLevel.txt", false)]
    [InlineData("", false)]
    [InlineData(" SomeLevel.png", false)]
    public void Screenshots_go_only_to_plain_png_names_in_the_data_folder(string name, bool accepted)
    {
        Assert.Equal(accepted, ScreenCapture.CaptureScreenshot(name));
        var queued = ScreenCapture.TakeRequests();
        if (!accepted)
        {
            Assert.Empty(queued);
            Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("refused"));
            return;
        }
        var path = Assert.Single(queued);
        Assert.Equal(Path.GetFullPath(Path.Combine(_host.DataPath, "screenshots")), Path.GetDirectoryName(path));
        Assert.Equal(name, Path.GetFileName(path));
        // The first TakeRequests emptied the queue, so a second one finds nothing.
        Assert.Empty(ScreenCapture.TakeRequests());
    }

    [Fact]
    public void Channel_copy_gives_quantised_rows_of_one_channel()
    {
        var rt = new RenderTexture(4, 3);
        rt.Fill(new RectInt(1, 1, 2, 1), new Color(1f, 0.5f, 0f, 1f));
        var bytes = new byte[6];
        // The region is three texels wide and two high, starting at row 1. That row gives 0, 255,
        // 255 and the unpainted row 2 gives three zeros.
        rt.CopyChannelToR8(new RectInt(0, 1, 3, 2), 0, bytes);
        Assert.Equal(new byte[] { 0, 255, 255, 0, 0, 0 }, bytes);
        // Green 0.5 is 127.5 of 255 and rounds up to 128. One texel fills only bytes[0].
        rt.CopyChannelToR8(new RectInt(1, 1, 1, 1), 1, bytes);
        Assert.Equal(128, bytes[0]);
    }
}
