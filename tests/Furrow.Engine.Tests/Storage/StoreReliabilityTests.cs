/*
 * Checks what the storage code does with hostile or failing surroundings. StoreReliabilityTests
 * plants folders, pipes and links at the store's file names or injects read errors, then drives
 * PlayerPrefs through Step, Quit and Restart and inspects the disk and the log.
 * DataFolderReliabilityTests covers file names, the choice of data folder, log escaping and the
 * lock. Two rules recur: what lies at a store's name is moved aside or left alone rather than
 * destroyed, and a refusal is explained in the log or in a reason.
 */
using System.Runtime.InteropServices;
using System.Text;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Storage;

/// <summary>What someone (or a failing disk) can leave in the data folder, and what the stores do about it.</summary>
[Trait("Category", "Reliability")]
public sealed class StoreReliabilityTests : IDisposable
{
    private readonly EngineHost _host = new();
    private string PrefsPath => Path.Join(_host.DataPath, DataFolder.PrefsFileName);

    public void Dispose()
    {
        // The fault hooks are static, so one left set would make later tests fail.
        StorageFaults.Clear();
        _host.Dispose();
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts a thing of the given kind at <paramref name="path"/>.</summary>
    private static void Plant(string kind, string path, string linkTarget)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // 0x1B6 is octal 666, read and write for everyone before the umask is applied. A pipe
            // is a good probe because opening one to read normally waits until a writer appears.
            case "fifo": Assert.Equal(0, MkFifo(path, 0x1B6)); break;
            case "link": File.CreateSymbolicLink(path, linkTarget); break;
            // Nothing is created at the ".nowhere" path, so a check that follows links would see
            // no entry here at all.
            case "dangling link": File.CreateSymbolicLink(path, linkTarget + ".nowhere"); break;
            default: throw new ArgumentException(kind);
        }
    }

    private void Restart() => World.Reset(_host.DataPath);

    /// <summary>
    /// Lists folders and pipes as well as files, since what was set aside need not be a regular
    /// file.
    /// </summary>
    private string[] SetAside(string name) => Directory.GetFileSystemEntries(_host.DataPath, name + ".corrupt-*");

    [Theory]
    [InlineData("folder", "")]
    [InlineData("fifo", "")]
    [InlineData("link", "")]
    [InlineData("folder", ".bak")]
    [InlineData("fifo", ".bak")]
    [InlineData("folder", ".tmp")]
    [InlineData("fifo", ".tmp")]
    [InlineData("link", ".tmp")]
    [InlineData("dangling link", ".tmp")]
    public void Something_not_a_file_at_a_store_name_is_set_aside_and_the_write_goes_on(string kind, string suffix)
    {
        var outside = Path.Join(_host.DataPath, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        // Planted before the first use of PlayerPrefs, because the store loads on first access and
        // must meet the obstacle there.
        Plant(kind, PrefsPath + suffix, outside);

        // The read must come back (a pipe must not block it) and the session must be saved.
        PlayerPrefs.SetInt("Currency", 250);
        _host.Step();

        // For the link kinds this shows that neither the write nor the move went through to the
        // target.
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Equal(EntryKind.Regular, FileEntry.KindOf(PrefsPath));
        Assert.NotEmpty(SetAside(DataFolder.PrefsFileName + suffix));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("is not an ordinary file"));
        Restart();
        // The value has to come back from a regular file in a new run, not merely from memory.
        Assert.Equal(250, PlayerPrefs.GetInt("Currency"));
    }

    [Fact]
    public void A_link_at_the_temp_name_never_redirects_a_write()
    {
        // The target lies outside the data folder, so the host does not remove it and the finally
        // block must.
        var target = Path.Join(Path.GetTempPath(), "furrow-victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(target, "victim");
        try
        {
            File.CreateSymbolicLink(PrefsPath + ".tmp", target);
            PlayerPrefs.SetInt("a", 1);
            _host.Step();
            Assert.Equal("victim", File.ReadAllText(target));
            Restart();
            Assert.Equal(1, PlayerPrefs.GetInt("a"));
        }
        finally { File.Delete(target); }
    }

    [Fact]
    public void An_intact_file_that_cannot_be_read_is_left_in_place_and_never_overwritten()
    {
        PlayerPrefs.SetInt("Currency", 900);
        _host.Step();
        PlayerPrefs.SetInt("Currency", 901);
        _host.Step(); // a backup with 900 now exists too
        var before = File.ReadAllBytes(PrefsPath);
        Restart();
        // Set after Restart, so the store's first load in the new run meets the error.
        // File.ReadAllBytes in the test does not go through this hook and still sees the real
        // bytes.
        StorageFaults.Read = p => p == PrefsPath ? new IOException("Input/output error") : null;

        // An unreadable file is not taken for a damaged one: its contents may be newer than the
        // backup, so going back to 900 could silently undo progress. The store starts from
        // defaults instead.
        Assert.Equal(0, PlayerPrefs.GetInt("Currency")); // not the older backup's 900
        PlayerPrefs.SetInt("Currency", 5);
        _host.Step();
        // Neither the frame flush nor the one at quit may replace the file, since this run never
        // saw the 901 in it.
        Application.Quit();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Empty(SetAside(DataFolder.PrefsFileName));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be read") && l.Message.Contains("left in place"));
        Assert.True(AtomicFile.FailedWrites.ContainsKey(PrefsPath));
        // The change to 5 stays pending and the path is listed as a failed write, so the refusal
        // can be seen from outside.
        Assert.True(PrefsStore.Current.Keyed.IsDirty);
    }

    [Fact]
    public void A_file_that_is_damaged_is_still_moved_aside_and_its_backup_used()
    {
        PlayerPrefs.SetInt("Currency", 900);
        _host.Step();
        PlayerPrefs.SetInt("Currency", 901);
        _host.Step();
        // This file can be read but does not parse, unlike the read error in the test above, so
        // setting it aside and using the backup is right.
        File.WriteAllText(PrefsPath, "{ torn");
        Restart();
        Assert.Equal(900, PlayerPrefs.GetInt("Currency"));
        Assert.Single(SetAside(DataFolder.PrefsFileName));
    }
}

/// <summary>Names from game data, the data folder itself, the lock and the log.</summary>
[Trait("Category", "Reliability")]
public sealed class DataFolderReliabilityTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pairs a name with a word its refusal message must contain, so a name refused for the wrong
    /// reason fails as well.
    /// </summary>
    public static TheoryData<string, string> HostileNames => new()
    {
        { new string('é', 110), "bytes" },          // 110 characters, 220 UTF-8 bytes: every backup name would be too long
        { new string('a', 220), "characters" },
        { "CON", "device" },
        { "nul.es3", "device" },
        { "Com1.png", "device" },
        { "LPT9", "device" },
        { "Farm_Field.", "dot" },
        { "Farm_Field ", "dot" },
        { "Farm:Field", "other systems" },
        { "Farm\u001B[2JField", "other systems" },
        { "Farm\nField", "other systems" },
        { "a|b", "other systems" },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void Names_other_systems_cannot_keep_are_refused(string name, string why)
    {
        Assert.Null(DataFolder.Resolve(_host.DataPath, name));
        // Exactly one refusal may be logged for a name, even if it breaks several rules.
        var line = Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("File name refused"));
        Assert.Contains(why, line.Message);
    }

    [Fact]
    public void Names_that_differ_only_in_broken_text_are_refused_rather_than_sharing_a_file()
    {
        // Both would be written as the same UTF-8 bytes (a replacement character).
        foreach (var name in new[] { "Field" + '\uD800', "Field" + '\uD801', "Field" + '\uDC00' + "x" })
            Assert.Null(DataFolder.Resolve(_host.DataPath, name));
        Assert.Equal(3, _host.Log.Lines.Count(l => l.Message.Contains("surrogate")));
    }

    /// <summary>
    /// Near misses of the refusal rules: a letter outside ASCII, a word that merely begins with
    /// CON, and a port number beyond the single digit of the reserved names.
    /// </summary>
    [Theory]
    [InlineData("Farm_Câmp1.es3")]
    [InlineData("CONSOLE.es3")]
    [InlineData("COM10")]
    public void Names_that_only_look_alike_are_accepted(string name)
        => Assert.NotNull(DataFolder.Resolve(_host.DataPath, name));

    [Fact]
    public void The_longest_accepted_name_still_fits_with_every_suffix()
    {
        // Two-byte letters plus one single-byte letter reach 219 bytes. Linux file systems
        // commonly allow 255 bytes for a name, which leaves 36 for suffixes.
        var name = new string('é', DataFolder.MaxNameBytes / 2) + "a"; // 219 bytes
        var path = DataFolder.Resolve(_host.DataPath, name)!;
        Assert.True(AtomicFile.WriteText(path, "one"));
        Assert.True(AtomicFile.WriteText(path, "two")); // with a backup
        File.WriteAllText(path, "");
        // Setting the backup aside stacks two suffixes on the name, so this is the longest form
        // tried here.
        Assert.NotNull(AtomicFile.MoveAside(AtomicFile.BackupPathOf(path)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void With_no_usable_home_there_is_no_data_folder_rather_than_a_shared_one(string? home)
    {
        var vars = new Dictionary<string, string?> { ["HOME"] = home };
        var saved = Environment.GetEnvironmentVariable("HOME");
        // ResolveRoot gets its variables through the function passed in, but the real HOME is
        // cleared as well so that a platform lookup cannot supply it. The variable belongs to the
        // whole process and must be restored.
        Environment.SetEnvironmentVariable("HOME", null);
        try
        {
            var root = DataFolder.ResolveRoot(null, k => vars.GetValueOrDefault(k));
            // The account's own home from the password file may still be found; never the temp folder.
            Assert.True(root is null || !root.StartsWith(Path.GetTempPath(), StringComparison.Ordinal), root);
        }
        finally { Environment.SetEnvironmentVariable("HOME", saved); }
    }

    /// <summary>
    /// The first case tries to pass off the rest of a message as a log entry of its own. Line
    /// breaks and control characters must come out as visible escapes, while ordinary letters and
    /// emoji stay as they are.
    /// </summary>
    [Theory]
    [InlineData("line\n2026-01-01 00:00:00.000 [Error] forged", "line\\n2026-01-01 00:00:00.000 [Error] forged")]
    [InlineData("cr\rover", "cr\\rover")]
    [InlineData("esc\u001B[31mred", "esc\\x1B[31mred")]
    [InlineData("nel\u0085sep\u2028", "nel\\u0085sep\\u2028")]
    [InlineData("plain ünï 🚜", "plain ünï 🚜")]
    public void Control_characters_never_reach_a_log_line_unescaped(string message, string logged)
    {
        using (var sink = new FileLogSink(_host.DataPath))
        {
            Debug.AddSink(sink);
            Debug.LogError(message);
            Debug.RemoveSink(sink);
        }
        Assert.Equal(logged, _host.Log.Lines[^1].Message);
        var lines = File.ReadAllLines(Path.Join(_host.DataPath, "logs", FileLogSink.FileName));
        // A single physical line proves that the message did not split the file, which comparing
        // its end alone would not show.
        var only = Assert.Single(lines);
        Assert.EndsWith("[Error] " + logged, only);
    }

    [Fact]
    public void An_exception_keeps_its_stack_on_indented_lines_and_its_message_on_one()
    {
        // Thrown and caught rather than just constructed, because an exception has no stack trace
        // until it is thrown.
        try { throw new InvalidOperationException("bad\nfile"); }
        catch (InvalidOperationException e) { Debug.LogException(e); }
        var lines = _host.Log.Lines[^1].Message.Split('\n');
        // The line break in the message is escaped, so splitting on real line breaks leaves the
        // whole message in the first piece.
        Assert.Equal("InvalidOperationException: bad\\nfile", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("    at ", l));
    }

    [Fact]
    public void A_linked_logs_folder_is_not_written_through()
    {
        var elsewhere = Directory.CreateTempSubdirectory("furrow-elsewhere-").FullName;
        try
        {
            // The link is in place before the sink opens, so an ordinary "create if missing" would
            // accept it and log into the other folder.
            Directory.CreateSymbolicLink(Path.Join(_host.DataPath, "logs"), elsewhere);
            using var sink = new FileLogSink(_host.DataPath);
            Assert.False(sink.IsOpen);
            Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        }
        finally { Directory.Delete(elsewhere, recursive: true); }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_not_reported_as_a_running_game()
    {
        // /proc/self exists and refuses new files, even to root.
        Assert.False(GameLock.TryAcquire("/proc/self", out _, out var reason));
        Assert.Contains("cannot be written", reason);
        Assert.DoesNotContain("already running", reason);

        // The counterpart: with a writable folder that is really held, the reason must be the
        // other one, so the two causes stay distinct.
        Assert.True(GameLock.TryAcquire(_host.DataPath, out var held, out _));
        using (held)
        {
            Assert.False(GameLock.TryAcquire(_host.DataPath, out _, out var second));
            Assert.Contains("already running", second);
        }
    }
}
