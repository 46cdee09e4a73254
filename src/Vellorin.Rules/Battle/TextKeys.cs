using System.Collections.Concurrent;

namespace Vellorin.Rules.Battle;

/// <summary>
/// One small number per distinct text, the same for the whole process and every thread: battle
/// bookkeeping keys on these numbers instead of hashing ids on every check.
/// </summary>
internal static class TextKeys
{
    private static readonly ConcurrentDictionary<string, int> Numbers = new(StringComparer.Ordinal);
    private static int last;

    public static int Of(string text) =>
        Numbers.TryGetValue(text, out int number) ? number : Numbers.GetOrAdd(text, static _ => Interlocked.Increment(ref last));
}
