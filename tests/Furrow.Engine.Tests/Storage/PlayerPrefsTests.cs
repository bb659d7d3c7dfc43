/*
 * Checks that PlayerPrefs values survive restarts, bad input, damaged files and failed writes. A
 * test sets values, lets a host Step or a Quit flush them to prefs.json, then calls Restart so
 * that the next access loads from disk. A second changed flush leaves the earlier contents in
 * prefs.json.bak, which the recovery tests rely on. The host's log lines stay readable after
 * Restart, so messages from both runs can be checked. Write counters, injected faults and the
 * retry delay are static state shared with the storage code.
 */
using System.Text;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Storage;

public class PlayerPrefsTests : IDisposable
{
    private readonly EngineHost _host = new();
    private string PrefsPath => Path.Join(_host.DataPath, DataFolder.PrefsFileName);

    public void Dispose() => _host.Dispose();

    /// <summary>A new run on the same data folder: a fresh world, so the store reads the disk again.</summary>
    private void Restart() => World.Reset(_host.DataPath);

    [Fact]
    public void Values_survive_a_restart_exactly()
    {
        PlayerPrefs.SetInt("Currency", -12345);
        PlayerPrefs.SetInt("Max", int.MaxValue);
        PlayerPrefs.SetFloat("Vehicle Fuel Tractor1", 37.25f);
        // The smallest positive float is lost by any text form that rounds, and negative zero and
        // NaN need care because -0f == 0f is true and NaN equals nothing under ==.
        PlayerPrefs.SetFloat("Tiny", float.Epsilon);
        PlayerPrefs.SetFloat("NegZero", -0f);
        PlayerPrefs.SetFloat("NaN", float.NaN);
        PlayerPrefs.SetFloat("Inf", float.NegativeInfinity);
        PlayerPrefs.SetString("Name", "quote\" back\\ new\nline ünï 🚜");
        PlayerPrefs.SetString("Empty", "");
        PlayerPrefs.SetInt("Gone", 1);
        PlayerPrefs.DeleteKey("Gone");
        _host.Step();
        Restart();

        Assert.Equal(-12345, PlayerPrefs.GetInt("Currency"));
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("Max"));
        Assert.Equal(37.25f, PlayerPrefs.GetFloat("Vehicle Fuel Tractor1"));
        Assert.Equal(float.Epsilon, PlayerPrefs.GetFloat("Tiny"));
        // The default of 1 makes a missing key fail here, since 1 is not negative. Comparing with
        // 0 would not show whether the sign was kept.
        Assert.True(float.IsNegative(PlayerPrefs.GetFloat("NegZero", 1f)));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("NaN")));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("Inf"));
        Assert.Equal("quote\" back\\ new\nline ünï 🚜", PlayerPrefs.GetString("Name"));
        // GetString alone might not tell a stored empty string from a missing key, so the key
        // itself is checked.
        Assert.True(PlayerPrefs.HasKey("Empty"));
        Assert.False(PlayerPrefs.HasKey("Gone"));
        Assert.Equal(5, PlayerPrefs.GetInt("Absent", 5));
    }

    [Fact]
    public void Quit_keeps_what_was_written_in_the_same_frame()
    {
        PlayerPrefs.SetInt("FarmLevel", 3);
        Application.Quit(); // no Step: the quit flush alone must carry it
        Restart();
        Assert.Equal(3, PlayerPrefs.GetInt("FarmLevel"));
    }

    [Fact]
    public void Writes_in_a_frame_are_one_file_write_and_idle_frames_touch_no_file()
    {
        PlayerPrefs.SetInt("a", 1);
        _host.Step();
        // The counters are read only after the first flush, so the initial load and the first
        // write are not counted.
        long writes = AtomicFile.WriteCount, reads = AtomicFile.ReadCount;

        // Fifty changes to one key and one to another must reach the disk as a single write. The
        // loop ends on 49, the value set again below to show that an equal value does not make the
        // store dirty.
        for (int i = 0; i < 50; i++) PlayerPrefs.SetInt("a", i);
        PlayerPrefs.SetFloat("b", 2f);
        _host.Step();
        Assert.Equal(writes + 1, AtomicFile.WriteCount);

        PlayerPrefs.SetInt("a", 49); // unchanged value: nothing to write
        PlayerPrefs.GetInt("a");
        _host.Steps(100);
        Assert.Equal(writes + 1, AtomicFile.WriteCount);
        Assert.Equal(reads, AtomicFile.ReadCount);
    }

    [Fact]
    public void A_value_of_another_type_reads_as_the_default_with_one_warning()
    {
        PlayerPrefs.SetString("Graphics", "high");
        PlayerPrefs.SetFloat("GameVolume", 0.5f);
        Assert.Equal(2, PlayerPrefs.GetInt("Graphics", 2));
        // The repeated read must add no warning. Three are expected in all: Graphics read as an
        // int, GameVolume as an int and GameVolume as a string. The count thus goes by key and
        // requested type, not by read.
        Assert.Equal(2, PlayerPrefs.GetInt("Graphics", 2));
        Assert.Equal(7, PlayerPrefs.GetInt("GameVolume", 7));
        Assert.Equal("d", PlayerPrefs.GetString("GameVolume", "d"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("GameVolume"));
        var warnings = _host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Single(warnings, w => w.Contains("'Graphics' holds a string, not a int"));
    }

    [Fact]
    public void Broken_text_is_refused_and_the_rest_still_saves()
    {
        PlayerPrefs.SetInt("ok", 1);
        // An unpaired surrogate has no valid UTF-8 form. It is tried once in a key and once in a
        // value, which gives the two errors counted below, and neither entry may stop "ok" from
        // being saved.
        PlayerPrefs.SetString("bad\ud800", "x");
        PlayerPrefs.SetString("k", "lone \udc00 low");
        _host.Step();
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("ok"));
        Assert.False(PlayerPrefs.HasKey("k"));
        Assert.Equal(2, _host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("surrogate")));
    }

    [Fact]
    public void DeleteAll_empties_the_store_for_the_next_run()
    {
        PlayerPrefs.SetInt("a", 1);
        _host.Step();
        PlayerPrefs.DeleteAll();
        // The deletion has to be flushed like any other change; Restart then proves that the old
        // value does not come back from the file or its backup.
        _host.Step();
        Restart();
        Assert.False(PlayerPrefs.HasKey("a"));
    }

    public static TheoryData<string> Damage => new() { "empty", "truncated1", "truncated20", "truncatedHalf", "truncatedLast",
        "zeros", "flipHeader", "flipValue", "flipKey", "newerVersion", "notJson", "tooDeep", "tooLarge" };

    /// <summary>
    /// Builds the spoiled bytes for one name in Damage from a good file; an unknown name throws, so
    /// a new entry in that list needs a case here. The search for a value expects the good file to
    /// hold Currency = 2.
    /// </summary>
    private static byte[] Damaged(byte[] good, string how)
    {
        var text = Encoding.UTF8.GetString(good);
        // Flips one bit in a copy, so the good bytes stay as they are. The offsets passed in are
        // character positions, which match byte positions as long as the text before them is
        // ASCII.
        byte[] Flip(int at) { var b = (byte[])good.Clone(); b[at] ^= 0x04; return b; }
        return how switch
        {
            "empty" => [],
            "truncated1" => good[..1],
            "truncated20" => good[..20],
            "truncatedHalf" => good[..(good.Length / 2)],
            "truncatedLast" => good[..^2],
            "zeros" => new byte[good.Length],
            "flipHeader" => Flip(3),
            "flipValue" => Flip(text.IndexOf("\"v\": 2", StringComparison.Ordinal) + 5),
            "flipKey" => Flip(text.IndexOf("\"Currency\"", StringComparison.Ordinal) + 2),
            "newerVersion" => Encoding.UTF8.GetBytes(text.Replace("\"version\": 1", "\"version\": 2")),
            "notJson" => Encoding.UTF8.GetBytes("Currency=2\n"),
            "tooDeep" => Encoding.UTF8.GetBytes(new string('[', 100) + new string(']', 100)),
            "tooLarge" => new byte[AtomicFile.DefaultMaxBytes + 1],
            _ => throw new ArgumentException(how),
        };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_the_backup_used(string how)
    {
        PlayerPrefs.SetInt("Currency", 1);
        _host.Step();
        PlayerPrefs.SetInt("Currency", 2);
        _host.Step(); // prefs.json holds 2, prefs.json.bak holds 1
        var good = File.ReadAllBytes(PrefsPath);
        var bad = Damaged(good, how);
        File.WriteAllBytes(PrefsPath, bad);
        Restart();

        // 1 is the value in the backup. A 2 would mean the damaged file was used, and a 0 that the
        // backup was ignored.
        Assert.Equal(1, PlayerPrefs.GetInt("Currency"));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("'prefs.json' cannot be used"));
        var aside = Directory.GetFiles(_host.DataPath, "prefs.json.corrupt-*");
        // Exactly one copy is set aside, and it holds the damaged bytes unchanged, so whatever is
        // left in them can still be recovered by hand.
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(aside)));

        // The next write starts a new file and leaves the kept-aside copy alone.
        PlayerPrefs.SetInt("Currency", 3);
        _host.Step();
        Restart();
        Assert.Equal(3, PlayerPrefs.GetInt("Currency"));
        Assert.Equal(bad, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void Damage_with_no_good_backup_goes_on_with_defaults_and_loses_no_file()
    {
        PlayerPrefs.SetInt("Currency", 1);
        _host.Step();
        File.WriteAllText(PrefsPath, "{\"format\"");
        // An empty backup counts as damaged too, so both files are set aside under their own
        // names. The two patterns below do not overlap, because ".bak" comes before ".corrupt-".
        File.WriteAllText(PrefsPath + ".bak", "");
        Restart();

        Assert.Equal(0, PlayerPrefs.GetInt("Currency"));
        Assert.Single(Directory.GetFiles(_host.DataPath, "prefs.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(_host.DataPath, "prefs.json.bak.corrupt-*"));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("backup"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_reads_the_backup()
    {
        PlayerPrefs.SetInt("Currency", 1);
        _host.Step();
        PlayerPrefs.SetInt("Currency", 2);
        _host.Step();
        File.Delete(PrefsPath); // as if a crash came between the two renames of an older writer
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("Currency"));
    }

    public enum Blocker { DiskFull, FolderIsReadOnly }

    /// <summary>
    /// Both cases must end alike: the old file untouched, the new value still readable in memory,
    /// and the change written once the obstacle is gone.
    /// </summary>
    [Theory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData(Blocker.DiskFull)]
    [InlineData(Blocker.FolderIsReadOnly)]
    public void A_failed_write_keeps_the_old_file_and_the_change_for_later(Blocker blocker)
    {
        PlayerPrefs.SetInt("Currency", 1);
        _host.Step();
        var before = File.ReadAllBytes(PrefsPath);

        // Fails only writes to prefs.json itself; for other paths the hook returns null and the
        // write goes ahead.
        void DiskFull() => Furrow.Engine.Testing.StorageFaults.Write = p => p == PrefsPath ? new IOException("No space left on device") : null;
        if (blocker == Blocker.DiskFull) DiskFull();
        else
        {
            // Without write permission on the folder no file can be created or renamed in it,
            // though the existing file can still be read.
            File.SetUnixFileMode(_host.DataPath, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (CanStillWrite(_host.DataPath)) DiskFull(); // root ignores mode bits
        }
        var saved = KeyedFile.RetryDelay;
        // With no delay the next Step may retry at once; otherwise the test would have to wait.
        // The setting is static, so the finally block puts it back for other tests.
        KeyedFile.RetryDelay = TimeSpan.Zero;
        try
        {
            PlayerPrefs.SetInt("Currency", 2);
            _host.Step();
            Assert.Equal(before, File.ReadAllBytes(PrefsPath));
            Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Could not write 'prefs.json'"));
            Assert.Equal(2, PlayerPrefs.GetInt("Currency"));

            // Mode 755 gives the owner write access again. No value is set after this, so the Step
            // below can only save the change kept from the failed write.
            File.SetUnixFileMode(_host.DataPath, (UnixFileMode)0b111_101_101);
            Furrow.Engine.Testing.StorageFaults.Clear();
            _host.Step();
            Restart();
            Assert.Equal(2, PlayerPrefs.GetInt("Currency"));
        }
        finally
        {
            KeyedFile.RetryDelay = saved;
            // Repeated here because a failed assertion skips the line above, and a read-only
            // folder could not be emptied during clean-up.
            File.SetUnixFileMode(_host.DataPath, (UnixFileMode)0b111_101_101);
        }
    }

    /// <summary>
    /// Finds out by trying whether the mode bits have any effect for this user. True means they do
    /// not, and the caller then injects a write error instead.
    /// </summary>
    private static bool CanStillWrite(string dir)
    {
        var probe = Path.Join(dir, "probe");
        try { File.WriteAllText(probe, ""); File.Delete(probe); return true; }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }
}
