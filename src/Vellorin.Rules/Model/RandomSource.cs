namespace Vellorin.Rules.Model;

/// <summary>
/// The process-wide uniform random source of the rules. The default generator is unseeded; the game
/// replaces it for a reproducible run (<c>--seed</c>) and tests replace it for one scope with <see cref="Use"/>,
/// which only affects the calling flow so that tests running side by side do not see each other's source.
/// </summary>
public static class RandomSource
{
    private static IRandomGenerator global = new SystemRandomGenerator(null);
    private static readonly AsyncLocal<IRandomGenerator?> scoped = new();

    public static IRandomGenerator Current => scoped.Value ?? global;

    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Current.Range(minInclusive, maxExclusive);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value() => Current.Value();

    /// <summary>Replaces the process-wide generator.</summary>
    public static void SetGlobal(IRandomGenerator generator) => global = generator ?? throw new ArgumentNullException(nameof(generator));

    /// <summary>Replaces the process-wide generator with one seeded for a reproducible run.</summary>
    public static void SetSeed(int seed) => global = CreateSeeded(seed);

    /// <summary>A generator backed by the standard library's generator with the given seed.</summary>
    public static IRandomGenerator CreateSeeded(int seed) => new SystemRandomGenerator(seed);

    /// <summary>Uses the generator for the current flow until the returned scope is disposed.</summary>
    public static SeamScope Use(IRandomGenerator generator)
    {
        IRandomGenerator? previous = scoped.Value;
        scoped.Value = generator;
        return new SeamScope(() => scoped.Value = previous);
    }

    private sealed class SystemRandomGenerator : IRandomGenerator
    {
        // 2^24 steps give every float of the form k / 2^24 in [0, 1], both ends included.
        private const int ValueSteps = 1 << 24;
        private readonly Random random;

        public SystemRandomGenerator(int? seed)
        {
            // This is the one place in the rules allowed to create the standard generator.
#pragma warning disable RS0030
            random = seed is int s ? new Random(s) : new Random();
#pragma warning restore RS0030
        }

        public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

        public float Value() => random.Next(0, ValueSteps + 1) / (float)ValueSteps;
    }
}
