namespace Stillhouse.Game;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("Stillhouse: not ready yet.");
        return 2;
    }
}
