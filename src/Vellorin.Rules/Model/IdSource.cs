using System.Globalization;

namespace Vellorin.Rules.Model;

/// <summary>
/// The source of new identifiers (summon ids, event ids): 36-character lowercase GUID strings.
/// Replaceable process-wide, or for one flow with <see cref="Use"/> (tests use <see cref="Sequential"/>).
/// </summary>
public static class IdSource
{
    private static IIdGenerator global = new GuidIdGenerator();
    private static readonly AsyncLocal<IIdGenerator?> scoped = new();

    public static IIdGenerator Current => scoped.Value ?? global;

    public static string NewId() => Current.NewId();

    public static void SetGlobal(IIdGenerator generator) => global = generator ?? throw new ArgumentNullException(nameof(generator));

    public static SeamScope Use(IIdGenerator generator)
    {
        IIdGenerator? previous = scoped.Value;
        scoped.Value = generator;
        return new SeamScope(() => scoped.Value = previous);
    }

    /// <summary>A deterministic generator: 00000000-0000-0000-0000-000000000001, …002, … .</summary>
    public static IIdGenerator Sequential(long start = 1) => new SequentialIdGenerator(start);

    /// <summary>Whether the text is a 36-character lowercase GUID string (8-4-4-4-12 hexadecimal digits).</summary>
    public static bool IsValidId(string? text)
    {
        if (text is null || text.Length != 36) return false;
        for (int i = 0; i < 36; i++)
        {
            char c = text[i];
            bool dash = i is 8 or 13 or 18 or 23;
            if (dash ? c != '-' : !((c >= '0' && c <= '9') || (c >= 'a' && c <= 'f'))) return false;
        }
        return true;
    }

    private sealed class GuidIdGenerator : IIdGenerator
    {
        // This is the one place in the rules allowed to make random GUIDs.
#pragma warning disable RS0030
        public string NewId() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
    }

    private sealed class SequentialIdGenerator(long start) : IIdGenerator
    {
        private long next = start;

        public string NewId()
        {
            long n = Interlocked.Increment(ref next) - 1;
            return "00000000-0000-0000-0000-" + n.ToString("x12", CultureInfo.InvariantCulture);
        }
    }
}
