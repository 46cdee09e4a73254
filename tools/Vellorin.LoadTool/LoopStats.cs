namespace Vellorin.LoadTool;

/// <summary>
/// How one load thread kept to its send schedule: a late send means the generator, not the
/// server, was behind, and the latencies measured from the raise do not include that delay.
/// </summary>
internal sealed class LoopStats
{
    public long Passes { get; set; }
    public long Sends { get; private set; }
    public long LateSends { get; private set; }
    public long MaxLatenessUs { get; private set; }

    /// <summary>A send made <paramref name="latenessUs"/> after it was due; more than a millisecond counts as late.</summary>
    public void AddLateness(long latenessUs)
    {
        Sends++;
        if (latenessUs > 1000)
        {
            LateSends++;
        }
        MaxLatenessUs = Math.Max(MaxLatenessUs, latenessUs);
    }
}
