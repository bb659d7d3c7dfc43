/*
 * Checks that a data folder can be held by one owner at a time, both inside this process and as
 * seen by another one. TryAcquire hands out a disposable lock, and disposing it is what lets the
 * next caller in. A refusal gives a null lock and a reason in words, not an exception.
 */
using System.Diagnostics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Storage;

public class GameLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Second_acquirer_is_refused_until_the_first_lets_go()
    {
        Assert.True(GameLock.TryAcquire(_dir, out var first, out _));
        using (first)
        {
            Assert.False(GameLock.TryAcquire(_dir, out var second, out var reason));
            Assert.Null(second);
            Assert.Contains("already running", reason);
            Assert.Contains(_dir, reason);
        }
        Assert.True(GameLock.TryAcquire(_dir, out var third, out _));
        third.Dispose();
    }

    [Fact]
    public void Another_process_sees_the_lock_held()
    {
        if (!File.Exists("/usr/bin/flock")) return; // util-linux missing: the in-process test above still holds
        Assert.True(GameLock.TryAcquire(_dir, out var held, out _));
        int whileHeld, afterRelease;
        // The first run happens inside the using and the second after it, so the lock's disposal
        // is the only step between the two results.
        using (held) whileHeld = RunFlock();
        afterRelease = RunFlock();
        Assert.NotEqual(0, whileHeld);
        Assert.Equal(0, afterRelease);
    }

    /// <summary>
    /// Asks for an exclusive lock without waiting and runs "true" under it: exit code 0 means the
    /// lock was free, another code that it was refused. If the process outlives the ten seconds,
    /// reading ExitCode throws and the test fails.
    /// </summary>
    private int RunFlock()
    {
        var psi = new ProcessStartInfo("/usr/bin/flock", ["-n", "-x", Path.Join(_dir, DataFolder.LockFileName), "true"]);
        using var p = Process.Start(psi)!;
        p.WaitForExit(10_000);
        return p.ExitCode;
    }

    [Fact]
    public void A_folder_that_cannot_exist_gives_a_reason_not_an_exception()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Join(_dir, "plainfile");
        File.WriteAllText(file, "x");
        Assert.False(GameLock.TryAcquire(Path.Join(file, "sub"), out var l, out var reason));
        Assert.Null(l);
        Assert.NotEmpty(reason);
    }
}
