/*
 * Exercises SaveFile end to end: typed values in keyed files, raw text files, deletion, refused
 * names, damaged files and failed writes. Saves change what later loads see at once, but reach the
 * disk only when the host steps a frame or the application quits. Tests therefore save, step and
 * then call Restart, which resets the world onto the same folder so that the next load has to use
 * the files. Log lines and the AtomicFile counters serve as evidence where the returned value
 * alone would not tell.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.SaveFiles;

namespace Furrow.Game.Tests.SaveFiles;

public class SaveFileTests : IDisposable
{
    public enum Crop { wheat, corn, sunflower, oat }
    /// <summary>
    /// High does not fit in an int, and Top in the next enum does not fit in a long, so a store
    /// that narrows enum values to either type would fail the round trip.
    /// </summary>
    public enum Wide : long { Low = -5, High = 1L << 40 }
    public enum Huge : ulong { None = 0, Top = ulong.MaxValue }

    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Does not quit the running world first, so step or quit before calling it if pending saves
    /// are meant to be on disk.
    /// </summary>
    private void Restart() => World.Reset(_host.DataPath);
    private string PathIn(string name) => Path.Join(_host.DataPath, name);

    [Fact]
    public void Typed_values_survive_a_restart()
    {
        SaveFile.Save("Terrain StageField2", 3, "Farm_Field2.es3");
        SaveFile.Save("Time GrowField2", 17.125f, "Farm_Field2.es3");
        SaveFile.Save("Planted PlantField2", true, "Farm_Field2.es3");
        SaveFile.Save("Terrain PlantField2", Crop.sunflower, "Farm_Field2.es3");
        SaveFile.Save("wide", Wide.High, "Farm_Field2.es3");
        SaveFile.Save("neg", Wide.Low, "Farm_Field2.es3");
        SaveFile.Save("huge", Huge.Top, "Farm_Field2.es3");
        SaveFile.Save("name", "Tractor \"1\"", "Farm_Field2.es3");
        // With no file name given, values go to SaveFile.es3, apart from the farm file above.
        SaveFile.Save("Vehicles To Spawn List", new List<int> { 5, 0, -2 });
        SaveFile.Save("empty", new List<int>());
        SaveFile.Save("array", new[] { 1, 2 });
        SaveFile.Save("currentCapacityCombine1", 12f);
        _host.Step();
        Restart();

        var farm = SaveFile.Open("Farm_Field2.es3");
        // The defaults passed here differ from the saved values, so a load that fell back to its
        // default would fail the test.
        Assert.Equal(3, farm.Load("Terrain StageField2", 0));
        Assert.Equal(17.125f, farm.Load("Time GrowField2", 0f));
        Assert.True(farm.Load("Planted PlantField2", false));
        Assert.Equal(Crop.sunflower, farm.Load("Terrain PlantField2", Crop.wheat));
        Assert.Equal(Wide.High, farm.Load("wide", Wide.Low));
        Assert.Equal(Wide.Low, farm.Load("neg", Wide.High));
        Assert.Equal(Huge.Top, farm.Load("huge", Huge.None));
        Assert.Equal("Tractor \"1\"", farm.Load("name", ""));
        Assert.Equal(new List<int> { 5, 0, -2 }, SaveFile.Load("Vehicles To Spawn List", new List<int>()));
        // The default holds a 9, so an empty result proves the stored empty list was read and not
        // mistaken for a missing key.
        Assert.Empty(SaveFile.Load("empty", new List<int> { 9 }));
        Assert.Equal(new[] { 1, 2 }, SaveFile.Load("array", Array.Empty<int>()));
        Assert.Equal(12f, SaveFile.Load("currentCapacityCombine1", 0f));
        Assert.True(SaveFile.KeyExists("currentCapacityCombine1"));
        Assert.False(farm.KeyExists("currentCapacityCombine1"));
        Assert.True(File.Exists(PathIn("SaveFile.es3")));
    }

    [Fact]
    public void Absent_file_or_key_gives_the_default_and_creates_nothing()
    {
        Assert.Equal(4, SaveFile.Load("Terrain StageX", 4, "Farm_X.es3"));
        Assert.False(SaveFile.KeyExists("k", "Farm_X.es3"));
        Assert.False(SaveFile.FileExists("Farm_X.es3"));
        Assert.Equal("", SaveFile.LoadRawString("recoltaX"));
        // A frame is stepped before looking at the folder, because a file wrongly created by a
        // read would be written only then.
        _host.Step();
        Assert.Empty(Directory.GetFileSystemEntries(_host.DataPath));
    }

    [Fact]
    public void Lists_are_copied_in_and_out()
    {
        var list = new List<int> { 1 };
        SaveFile.Save("l", list);
        // Changing the list after saving, or the loaded list after loading, must not reach the
        // stored value: the adds of 2 and 3 both vanish and {1} remains.
        list.Add(2);
        var loaded = SaveFile.Load("l", new List<int>());
        loaded.Add(3);
        Assert.Equal(new List<int> { 1 }, SaveFile.Load("l", new List<int>()));
    }

    [Fact]
    public void A_value_of_another_type_reads_as_the_default_with_a_warning()
    {
        SaveFile.Save("flag", true);
        SaveFile.Save("stage", 2);
        SaveFile.Save("crop", Crop.corn);
        // Four mismatches follow: bool as int, int as enum, enum as int and int as float. Each
        // gives the default and one warning, hence the count of 4. Even an int is not converted to
        // a float.
        Assert.Equal(7, SaveFile.Load("flag", 7));
        Assert.Equal(Crop.oat, SaveFile.Load("stage", Crop.oat));
        Assert.Equal(-1, SaveFile.Load("crop", -1));
        Assert.Equal(0f, SaveFile.Load("stage", 0f));
        Assert.Equal(4, _host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("SaveFile.es3:")));
        // Still there and right when asked for the right type.
        Assert.Equal(2, SaveFile.Load("stage", 0));
    }

    [Fact]
    public void Unsupported_types_are_refused_with_an_error()
    {
        // A double is not a supported type. The save and the load each log one error, which makes
        // the 2 counted below, while KeyExists adds none.
        SaveFile.Save("d", 1.5);
        Assert.Equal(2.5, SaveFile.Load("d", 2.5));
        Assert.False(SaveFile.KeyExists("d"));
        Assert.Equal(2, _host.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Delete_then_save_in_one_frame_starts_the_file_afresh()
    {
        SaveFile.Save("Terrain StageF", 1, "Farm_F.es3");
        SaveFile.Save("Farm_FPlants Stage_0", 2, "Farm_F.es3");
        _host.Step();
        SaveFile.Save("Terrain StageF", 2, "Farm_F.es3");
        _host.Step(); // a backup of the first version now exists

        // The deletion shows at once, before any frame is stepped, and the save that follows
        // starts from an empty set of keys.
        SaveFile.DeleteFile("Farm_F.es3");
        Assert.False(SaveFile.FileExists("Farm_F.es3"));
        SaveFile.Save("Terrain StageF", 3, "Farm_F.es3");
        Assert.True(SaveFile.FileExists("Farm_F.es3"));
        _host.Step();
        Restart();
        Assert.Equal(3, SaveFile.Load("Terrain StageF", 0, "Farm_F.es3"));
        // This key was saved only before the deletion, so finding it would mean old contents had
        // been merged into the new file.
        Assert.False(SaveFile.KeyExists("Farm_FPlants Stage_0", "Farm_F.es3"));
    }

    [Fact]
    public void A_deleted_file_does_not_come_back_from_its_backup()
    {
        SaveFile.Save("k", 1, "Farm_F.es3");
        _host.Step();
        // A second write is needed so that a backup of the first exists; without it the test could
        // not tell whether deletion removes the backup as well.
        SaveFile.Save("k", 2, "Farm_F.es3");
        _host.Step();
        SaveFile.DeleteFile("Farm_F.es3");
        _host.Step();
        Restart();
        Assert.False(SaveFile.FileExists("Farm_F.es3"));
        Assert.Equal(0, SaveFile.Load("k", 0, "Farm_F.es3"));
        // An empty folder shows that both the file and its backup are gone.
        Assert.Empty(Directory.GetFileSystemEntries(_host.DataPath));
    }

    [Fact]
    public void Raw_text_is_written_and_read_whole()
    {
        SaveFile.SaveRaw("corn", "recoltaCombine1");
        Assert.Equal("corn", SaveFile.LoadRawString("recoltaCombine1"));
        _host.Step();
        // The file holds the bare text, with no quotes or keys around it.
        Assert.Equal("corn", File.ReadAllText(PathIn("recoltaCombine1")));
        SaveFile.SaveRaw("", "recoltaCombine1"); // after a sale
        _host.Step();
        Restart();
        Assert.True(SaveFile.FileExists("recoltaCombine1"));
        // A file with empty text still exists and is distinct from a missing one, so the load
        // returns "" and not the default.
        Assert.Equal("", SaveFile.LoadRawString("recoltaCombine1", "absent"));
    }

    /// <summary>
    /// The first five names contain a separator or a NUL, or are "..". The last four are ordinary
    /// file names to the system but are refused all the same.
    /// </summary>
    [Theory]
    [InlineData("../escape.es3")]
    [InlineData("sub/Farm_F.es3")]
    [InlineData("/tmp/abs.es3")]
    [InlineData("nul\0.es3")]
    [InlineData("..")]
    [InlineData("prefs.json")]
    [InlineData("furrow.lock")]
    [InlineData("SaveFile.es3.bak")]
    [InlineData("SaveFile.es3.tmp")]
    public void A_name_that_is_not_plain_writes_nothing(string name)
    {
        // None of these calls throws on a refused name: saves and deletes do nothing but log, and
        // the load returns its default.
        SaveFile.Save("k", 1, name);
        SaveFile.SaveRaw("text", name);
        SaveFile.DeleteFile(name);
        Assert.Equal(5, SaveFile.Load("k", 5, name));
        Assert.False(SaveFile.FileExists(name));
        _host.Step();
        Assert.Empty(Directory.GetFileSystemEntries(_host.DataPath));
        Assert.False(File.Exists(Path.Join(Path.GetTempPath(), "escape.es3")));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("refused"));
    }

    [Fact]
    public void A_long_name_is_refused()
    {
        // Comes to 201 characters with the extension, so the longest accepted name is shorter than
        // that.
        var name = new string('f', 197) + ".es3";
        SaveFile.Save("k", 1, name);
        _host.Step();
        Assert.Empty(Directory.GetFileSystemEntries(_host.DataPath));
    }

    [Fact]
    public void Many_saves_in_a_frame_are_one_write_per_file_and_idle_frames_do_no_io()
    {
        // The counters are static and keep running from test to test, so compare differences and
        // not absolute values.
        long writes = AtomicFile.WriteCount;
        for (int i = 0; i < 300; i++) SaveFile.Save("Farm_FPlants Stage_" + i, i % 4, "Farm_F.es3");
        SaveFile.SaveRaw("wheat", "recoltaT");
        _host.Step();
        // 300 keyed saves and one raw save touch two files, so a single frame makes two writes.
        Assert.Equal(writes + 2, AtomicFile.WriteCount);

        long reads = AtomicFile.ReadCount;
        writes = AtomicFile.WriteCount;
        SaveFile.Load("Farm_FPlants Stage_3", 0, "Farm_F.es3");
        // Entry 3 was stored as 3 % 4 = 3, so saving 3 again changes nothing and must not mark the
        // file for writing. The load before it is answered from memory.
        SaveFile.Save("Farm_FPlants Stage_3", 3, "Farm_F.es3"); // unchanged
        _host.Steps(100);
        Assert.Equal(writes, AtomicFile.WriteCount);
        Assert.Equal(reads, AtomicFile.ReadCount);
    }

    [Fact]
    public void Quit_writes_what_the_quit_hooks_saved()
    {
        SaveFile.Save("currentCapacityTrailer", 28f);
        SaveFile.SaveRaw("wood", "recoltaTrailer");
        // No frame is stepped after the saves, so the quit alone has to write both files.
        Application.Quit();
        Restart();
        Assert.Equal(28f, SaveFile.Load("currentCapacityTrailer", 0f));
        Assert.Equal("wood", SaveFile.LoadRawString("recoltaTrailer"));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("zeros")]
    [InlineData("flipped")]
    [InlineData("tooLarge")]
    public void A_damaged_keyed_file_falls_back_to_its_backup(string how)
    {
        // Two saves in separate frames leave 2 in the main file and 1 in the backup, so the value
        // loaded later tells which of them was read.
        SaveFile.Save("Terrain StageF", 1, "Farm_F.es3");
        _host.Step();
        SaveFile.Save("Terrain StageF", 2, "Farm_F.es3");
        _host.Step();
        var path = PathIn("Farm_F.es3");
        var good = File.ReadAllBytes(path);
        // Zeros and flipped keep the right length, so a check of size alone would miss them. The
        // last case is one byte over the limit for keyed files.
        byte[] bad = how switch
        {
            "empty" => [],
            "truncated" => good[..(good.Length - 5)],
            "zeros" => new byte[good.Length],
            "flipped" => Flip(good, good.Length - 10),
            _ => new byte[SaveFileStore.MaxKeyedBytes + 1],
        };
        File.WriteAllBytes(path, bad);
        Restart();

        Assert.Equal(1, SaveFile.Load("Terrain StageF", 0, "Farm_F.es3"));
        // The damaged file is set aside under a new name and not lost when the backup takes over.
        Assert.Single(Directory.GetFiles(_host.DataPath, "Farm_F.es3.corrupt-*"));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("'Farm_F.es3' cannot be used"));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_files_and_the_changes_until_a_later_frame_can_write()
    {
        SaveFile.Save("Terrain StageF", 1, "Farm_F.es3");
        SaveFile.SaveRaw("wheat", "recoltaT");
        _host.Step();
        var names = new[] { "Farm_F.es3", "recoltaT" };
        var before = names.Select(n => File.ReadAllBytes(PathIn(n))).ToArray();
        var paths = names.Select(PathIn).ToHashSet();
        // Only writes to these two exact paths fail; for other paths the hook returns null and the
        // write goes ahead.
        Furrow.Engine.Testing.StorageFaults.Write = p => paths.Contains(p) ? new IOException("No space left on device") : null;
        var saved = KeyedFile.RetryDelay;
        // Without a delay the next frame may retry at once, so the test need not wait. The setting
        // is static, so the finally block has to put it back for other tests.
        KeyedFile.RetryDelay = TimeSpan.Zero;
        try
        {
            SaveFile.Save("Terrain StageF", 2, "Farm_F.es3");
            SaveFile.SaveRaw("corn", "recoltaT");
            _host.Step();
            for (int k = 0; k < names.Length; k++) Assert.Equal(before[k], File.ReadAllBytes(PathIn(names[k])));
            // One failed frame logs one error per file. The disk still holds the old bytes, while
            // loads already return the new values from memory.
            Assert.Equal(2, _host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("Could not write")));
            Assert.Equal(2, SaveFile.Load("Terrain StageF", 0, "Farm_F.es3"));
            Assert.Equal("corn", SaveFile.LoadRawString("recoltaT"));

            Furrow.Engine.Testing.StorageFaults.Clear();
            // Nothing is saved again here, so the write succeeds only if the failed changes were
            // kept as pending.
            _host.Step();
            Restart();
            Assert.Equal(2, SaveFile.Load("Terrain StageF", 0, "Farm_F.es3"));
            Assert.Equal("corn", SaveFile.LoadRawString("recoltaT"));
        }
        finally
        {
            KeyedFile.RetryDelay = saved;
        }
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy so the caller's array stays intact. The XOR toggles the lowest bit of
        // one byte, so 0x35 would become 0x34.
        var c = (byte[])b.Clone();
        c[at] ^= 0x01;
        return c;
    }
}
