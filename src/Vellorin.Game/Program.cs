/*
 * Parses the command line and hands the options to GameHost.Run, whose result becomes the exit
 * code.
 */
using Vellorin.Engine.Logging;

namespace Vellorin.Game;

internal static class Program
{
    private static int Main(string[] args)
    {
        var (options, error) = CommandLineOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }
        // A help run adds no default log file.
        if (!options.Help) Log.AddDefaultFile();
        return GameHost.Run(options, Console.Out, Console.Error);
    }
}
