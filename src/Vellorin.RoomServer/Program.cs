namespace Vellorin.RoomServer;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Vellorin room server: not built yet.");
        return 0;
    }
}
