namespace Vellorin.Rules.Model;

/// <summary>A uniform random number generator behind <see cref="RandomSource"/>.</summary>
public interface IRandomGenerator
{
    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value();
}
