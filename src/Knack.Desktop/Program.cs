namespace Knack.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("The desktop window is not built yet: it will open the game in a 1280x720 window.");
        return 0;
    }
}
