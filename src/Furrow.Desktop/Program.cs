namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Furrow: the window arrives with the desktop back end.");
        return 0;
    }
}
