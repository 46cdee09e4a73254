/*
 * Passes each diagnostic line to a replaceable static delegate for its level; by default warnings
 * and errors go prefixed to standard error and info lines go unchanged to standard output.
 */
namespace Vellorin.Game.Profile;

/// <summary>Where the profile code sends its diagnostics (plain English lines).</summary>
public static class ProfileLog
{
    public static Action<string> WarningSink { get; set; } = line => Console.Error.WriteLine("Warning: " + line);
    public static Action<string> ErrorSink { get; set; } = line => Console.Error.WriteLine("Error: " + line);
    public static Action<string> InfoSink { get; set; } = Console.WriteLine;

    public static void Info(string line) => InfoSink(line);
    public static void Warning(string line) => WarningSink(line);
    public static void Error(string line) => ErrorSink(line);
}
