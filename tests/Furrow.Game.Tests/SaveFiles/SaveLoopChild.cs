using System.Runtime.CompilerServices;
using Furrow.Engine;
using Furrow.SaveFiles;

namespace Furrow.Game.Tests.SaveFiles;

/// <summary>
/// The child side of the kill test. The test assembly doubles as the child program: started as
/// <c>dotnet exec Furrow.Game.Tests.dll --save-loop DIR</c> it saves in a tight loop until it is killed (or 20 s have passed).
/// Under the test runner the flag is absent and this does nothing.
/// </summary>
internal static class SaveLoopChild
{
    public const string Flag = "--save-loop";
    public const string KeyedName = "Farm_Kill.es3";
    public const string RawName = "recoltaKill";
    public const int Entries = 300;

#pragma warning disable CA2255 // the one way to give this assembly a second entry without another project
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void EnterIfAsked()
    {
        var args = Environment.GetCommandLineArgs();
        int at = Array.IndexOf(args, Flag);
        if (at < 0 || at + 1 >= args.Length) return;
        Run(args[at + 1]);
        Environment.Exit(0);
    }

    private static void Run(string dir)
    {
        World.Reset(dir);
        int round = PlayerPrefs.GetInt("round", 0);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        // Bounded, so a child whose parent died before killing it does not run on.
        var stopAt = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < stopAt)
        {
            round++;
            PlayerPrefs.SetInt("round", round);
            PlayerPrefs.SetString("check", "r" + round);
            for (int k = 0; k < Entries; k++) SaveFile.Save("Plants Stage_" + k, round, KeyedName);
            SaveFile.SaveRaw("r" + round, RawName);
            EngineLoop.Step(1f / 60f);
        }
    }
}
