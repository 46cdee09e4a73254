namespace Vellorin.Fuzz;

/// <summary>A fault found: the input that raised it and what it raised.</summary>
public sealed record FuzzFailure(byte[] Input, Exception Error)
{
    public override string ToString() => Error.GetType().Name + ": " + Error.Message.Split('\n')[0] + " <- " + Convert.ToHexString(Input.Length > 96 ? Input[..96] : Input) + (Input.Length > 96 ? "…" : "")
        + "\n    " + (Error.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains("Vellorin", StringComparison.Ordinal))?.Trim() ?? "");
}

/// <summary>What a run did: inputs tried, how many were refused, and the faults (at most one per kind of fault).</summary>
public sealed record FuzzResult(string Target, long Iterations, long Refused, int Corpus, IReadOnlyList<FuzzFailure> Failures, TimeSpan Elapsed);

/// <summary>
/// A plain seeded mutation loop: each input is a mutation of one from the corpus (the seeds, then every input
/// that was read without complaint, as a cheap stand-in for new coverage). The same seed gives the same run.
/// </summary>
public static class FuzzRunner
{
    public const int MaxCorpus = 4096;
    public const int MaxInputBytes = 256 * 1024;

    public static FuzzResult Run(FuzzTarget target, int seed, long iterations, TimeSpan? budget = null)
    {
        var random = new Random(seed);
        var corpus = new List<byte[]>(target.Seeds);
        var failures = new List<FuzzFailure>();
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        long refused = 0, done = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (; done < iterations; done++)
        {
            if (budget is { } limit && (done & 63) == 0 && watch.Elapsed > limit) break;
            byte[] input = done < target.Seeds.Count ? target.Seeds[(int)done] : Mutator.Mutate(random, corpus[random.Next(corpus.Count)], corpus);
            if (input.Length > MaxInputBytes) input = input[..MaxInputBytes];
            try
            {
                target.Run(input);
                if (corpus.Count < MaxCorpus && done >= target.Seeds.Count) corpus.Add(input);
            }
            catch (Exception e) when (target.IsRefusal(e))
            {
                refused++;
            }
            catch (Exception e)
            {
                // One example of each kind of fault is enough to fix it.
                string kind = e.GetType().FullName + "@" + (e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains("Vellorin", StringComparison.Ordinal))?.Trim() ?? "");
                if (kinds.Add(kind)) failures.Add(new FuzzFailure(input, e));
            }
        }
        return new FuzzResult(target.Name, done, refused, corpus.Count, failures, watch.Elapsed);
    }
}
