/*
 * Tests how SaveFile stores textures as PNG files and reads them back. Mask builds a picture that
 * is not symmetric, so a flipped or shifted result cannot pass for the right one. As with other
 * saves, the file is written when the host steps, and Restart resets the world onto the same
 * folder so that loads use the disk. The remaining tests cover a size mismatch, damaged files with
 * a backup, a missing image and a refused name.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.SaveFiles;
using StbImageSharp;

namespace Furrow.Game.Tests.SaveFiles;

public class SaveImageTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private void Restart() => World.Reset(_host.DataPath);
    private string PathIn(string name) => Path.Join(_host.DataPath, name);

    /// <summary>A mask with its bottom row red and one marked texel near the top left, so a flip or a shift shows.</summary>
    private static Texture2D Mask(int w = 64, int h = 32)
    {
        var t = new Texture2D(w, h, TextureFormat.RGB24);
        for (int x = 0; x < w; x++) t.SetPixel32(x, 0, new Color32(255, 0, 0, 255));
        t.SetPixel32(2, h - 1, new Color32(0, 0, 255, 255));
        t.Apply();
        return t;
    }

    [Fact]
    public void An_image_round_trips_and_is_stored_top_row_first()
    {
        var mask = Mask();
        SaveFile.SaveImage(mask, "Field2workedArea.png");
        // The picture is captured when SaveImage is called, not when the frame writes it, so this
        // green texel must not show up; the comparison below uses a fresh Mask.
        mask.SetPixel32(0, 0, new Color32(0, 255, 0, 255)); // after the save: not in the file
        _host.Step();
        Restart();

        var loaded = SaveFile.LoadImage("Field2workedArea.png", 64, 32, TextureFormat.RGB24);
        Assert.NotNull(loaded);
        Assert.Equal(Mask().GetPixels32(), loaded.GetPixels32());

        var onDisk = ImageResult.FromMemory(File.ReadAllBytes(PathIn("Field2workedArea.png")), ColorComponents.RedGreenBlue);
        Assert.Equal((64, 32), (onDisk.Width, onDisk.Height));
        // Offset of the file's last row at three bytes per pixel: 31 * 64 * 3 = 5952.
        int lastRow = (32 - 1) * 64 * 3;
        Assert.Equal(new byte[] { 255, 0, 0 }, onDisk.Data[lastRow..(lastRow + 3)]); // texel row 0 is the file's last row
        // The marked texel has x = 2 in the top row, so it sits in the first row of the file at
        // bytes 6 to 8.
        Assert.Equal(new byte[] { 0, 0, 255 }, onDisk.Data[6..9]);
    }

    [Fact]
    public void Loading_into_a_texture_keeps_its_format()
    {
        SaveFile.SaveImage(Mask(), "m.png");
        _host.Step();
        // Differs from the saved image in size and format: loading resizes it to 64x32 but keeps
        // RGBA32, and the version changes to show new contents.
        var target = new Texture2D(8, 8, TextureFormat.RGBA32);
        int version = target.Version;
        Assert.True(SaveFile.LoadImageInto(target, "m.png", 64, 32));
        Assert.Equal((64, 32, TextureFormat.RGBA32), (target.width, target.height, target.format));
        Assert.NotEqual(version, target.Version);
        Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel32(10, 0));
    }

    [Fact]
    public void An_image_of_another_size_is_refused_before_decoding_and_left_in_place()
    {
        SaveFile.SaveImage(Mask(16, 16), "m.png");
        _host.Step();
        Restart();
        // Taken after the restart, so neither refused load can hide a full read of the file.
        long reads = AtomicFile.ReadCount;
        var target = new Texture2D(4, 4, TextureFormat.RGB24);
        Assert.False(SaveFile.LoadImageInto(target, "m.png", 1024, 1024));
        Assert.Null(SaveFile.LoadImage("m.png", 1024, 1024));
        Assert.Equal(reads, AtomicFile.ReadCount); // only the header was looked at
        // A refused load leaves the target texture at its old size.
        Assert.Equal(4, target.width);
        Assert.True(File.Exists(PathIn("m.png")));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("16x16, expected 1024x1024"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("notPng")]
    [InlineData("empty")]
    public void A_damaged_image_falls_back_to_its_backup(string how)
    {
        var first = Mask();
        SaveFile.SaveImage(first, "m.png");
        _host.Step();
        var second = Mask();
        // One white texel tells the two versions apart, so the comparison with the first proves
        // the backup was used.
        second.SetPixel32(5, 5, new Color32(255, 255, 255, 255));
        SaveFile.SaveImage(second, "m.png");
        _host.Step();
        var good = File.ReadAllBytes(PathIn("m.png"));
        // The truncated file still begins with a valid PNG signature, while the other two have
        // none, so damage has to be caught at more than one point.
        File.WriteAllBytes(PathIn("m.png"), how switch
        {
            "truncated" => good[..(good.Length / 2)],
            "notPng" => "not an image"u8.ToArray(),
            _ => [],
        });
        Restart();

        var loaded = SaveFile.LoadImage("m.png", 64, 32, TextureFormat.RGB24);
        Assert.NotNull(loaded);
        Assert.Equal(first.GetPixels32(), loaded.GetPixels32());
        Assert.Single(Directory.GetFiles(_host.DataPath, "m.png.corrupt-*"));
    }

    [Fact]
    public void A_missing_image_loads_as_null_and_a_refused_name_writes_nothing()
    {
        // This name was never saved, and the result is null and not an exception.
        Assert.Null(SaveFile.LoadImage("noneworkedArea.png"));
        SaveFile.SaveImage(Mask(), "../escapeworkedArea.png");
        _host.Step();
        Assert.Empty(Directory.GetFileSystemEntries(_host.DataPath));
    }
}
