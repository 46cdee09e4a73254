using System.Globalization;
using Vellorin.Game.Profile;

namespace Vellorin.SaveCrashHelper;

/// <summary>
/// Usage: Vellorin.SaveCrashHelper SAVE_PATH
/// Loads the profile at SAVE_PATH, prints "ready N" (N its number), then saves profiles N+1, N+2, ... for ever,
/// printing each number once its save has returned. The test kills it at random moments.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Vellorin.SaveCrashHelper SAVE_PATH");
            return 2;
        }
        var store = new SaveFileStore(args[0], line => Console.Error.WriteLine("warning: " + line));
        int n = store.Load().numberOfGamesPlayed;
        // Warm up the serializer so that the kills land among saves rather than in start-up work.
        SaveFile.Decode(SaveFile.Encode(CrashProfile.For(n + 1)));
        Console.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            n++;
            store.Save(CrashProfile.For(n));
            Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    }
}
