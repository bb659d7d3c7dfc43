using System.Globalization;

namespace Furrow.Desktop.Hosting;

/// <summary>Run modes the desktop tests switch on through the environment, to run the real failure paths.</summary>
internal static class TestAids
{
    /// <summary>The crash path (log, quit hooks, flush, one line, non-zero exit) run for real after this many frames.</summary>
    public const string CrashVariable = "FURROW_TEST_CRASH_AFTER_FRAMES";

    /// <summary>The loop stops answering once a quit signal came, as a hung frame would.</summary>
    public const string StallVariable = "FURROW_TEST_STALL_ON_QUIT";

    public static int? CrashAfterFrames()
        => int.TryParse(Environment.GetEnvironmentVariable(CrashVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    public static bool StallOnQuit => Environment.GetEnvironmentVariable(StallVariable) == "1";

    public sealed class CrashAfter(int frames) : IRunMode
    {
        private int _seen;

        public void BeforeStep(float realDelta)
        {
            if (++_seen > frames) throw new InvalidOperationException($"crash asked for by {CrashVariable}");
        }
    }

    /// <summary>Hangs the loop the moment it takes up a quit signal, so only the watchdog or a second signal can end it.</summary>
    public sealed class StallOnQuitSignal : IRunMode
    {
        public void QuitSignalled()
        {
            Console.WriteLine("furrow: test aid: the loop stalls now");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
    }
}
