namespace Vellorin.Rules.Model;

public enum RulesLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// Diagnostics of the rules as plain English lines. The game routes the sink to the engine's log;
/// tests capture the lines of one flow with <see cref="Capture"/>.
/// </summary>
public static class RulesLog
{
    private static Action<RulesLogLevel, string> sink = static (_, _) => { };
    private static readonly AsyncLocal<Action<RulesLogLevel, string>?> scoped = new();

    public static void SetSink(Action<RulesLogLevel, string> newSink) => sink = newSink ?? throw new ArgumentNullException(nameof(newSink));

    public static void Info(string message) => Write(RulesLogLevel.Info, message);

    public static void Warning(string message) => Write(RulesLogLevel.Warning, message);

    public static void Error(string message) => Write(RulesLogLevel.Error, message);

    /// <summary>Sends the lines written by the current flow to the list until the scope is disposed.</summary>
    public static SeamScope Capture(List<(RulesLogLevel Level, string Message)> lines)
    {
        Action<RulesLogLevel, string>? previous = scoped.Value;
        scoped.Value = (level, message) => lines.Add((level, message));
        return new SeamScope(() => scoped.Value = previous);
    }

    private static void Write(RulesLogLevel level, string message) => (scoped.Value ?? sink)(level, message);
}
