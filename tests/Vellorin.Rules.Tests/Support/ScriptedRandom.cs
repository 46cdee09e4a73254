/*
 * Replays queued floats and integers in order, from two independent queues, so a test dictates
 * each random outcome.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Tests.Support;

/// <summary>A random generator that answers from scripts; running out is a test failure.</summary>
public sealed class ScriptedRandom(IEnumerable<float> values, IEnumerable<int>? ints = null) : IRandomGenerator
{
    private readonly Queue<float> values = new(values);
    private readonly Queue<int> ints = new(ints ?? []);

    public int ValuesDrawn { get; private set; }

    /// <summary>
    /// The bounds are ignored: a scripted 7 is returned even for Range(0, 3).
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        ints.Count > 0 ? ints.Dequeue() : throw new InvalidOperationException("The scripted random source has no integer left.");

    public float Value()
    {
        // Counted before the draw, so a call that throws is included.
        ValuesDrawn++;
        return values.Count > 0 ? values.Dequeue() : throw new InvalidOperationException("The scripted random source has no value left.");
    }
}
