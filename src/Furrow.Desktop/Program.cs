/*
 * Parses the arguments, then reports an error, prints the help or runs DesktopApp, and returns the
 * exit code.
 */
using Furrow.Desktop.Hosting;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        // Null options mean parsing failed, so this check must precede reading Options.Help.
        if (parsed.Options is null)
        {
            Console.Error.WriteLine($"furrow: {parsed.Error}");
            Console.Error.WriteLine("Try 'furrow --help' for the options.");
            return DesktopApp.ExitUsage;
        }
        if (parsed.Options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return DesktopApp.ExitOk;
        }
        return new DesktopApp(parsed.Options).Run();
    }
}
