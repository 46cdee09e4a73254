using System.Diagnostics;
using System.Globalization;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>Measures the time between frames (the whole frame: logic, drawing and presenting) and reports median and 99th percentile.</summary>
public sealed class FrameTimer : Component
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<double> frameMilliseconds = new(8192);
    // Per counted frame: the garbage collections that ran during it (gen0 + gen1×10 + gen2×100), to tell
    // collector pauses from drawing spikes among the slowest frames.
    private readonly List<int> frameCollections = new(8192);
    private int lastCollections = -1;
    private double last = -1;

    /// <summary>Frames at the start that are not counted (pools filling, shaders compiling).</summary>
    public int warmUpFrames = 30;
    public Func<bool>? finished;
    /// <summary>Only frames for which this holds are counted (all when unset).</summary>
    public Func<bool>? recording;
    public TextWriter? output;
    /// <summary>When set, one line per counted frame: the host's frame number, its time, collections and <see cref="describe"/>.</summary>
    public TextWriter? frameLog;
    /// <summary>What is on screen, for the frame log (the replay's step and action).</summary>
    public Func<string>? describe;
    private int frames;
    private bool reported;

    public IReadOnlyList<double> Samples => frameMilliseconds;

    protected override void LateUpdate()
    {
        double now = clock.Elapsed.TotalMilliseconds;
        bool counted = recording?.Invoke() ?? true;
        int collections = GC.CollectionCount(0) + 10 * GC.CollectionCount(1) + 100 * GC.CollectionCount(2);
        if (last >= 0 && counted && ++frames > warmUpFrames)
        {
            frameMilliseconds.Add(now - last);
            frameCollections.Add(collections - lastCollections);
            frameLog?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Host.Time.FrameCount},{now - last:F2},{collections - lastCollections},{describe?.Invoke()}"));
        }
        last = now;
        lastCollections = collections;
        if (!reported && finished?.Invoke() == true)
        {
            reported = true;
            output?.WriteLine(Report());
            frameLog?.Flush();
            Host.Quit();
        }
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        int index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        double median = Percentile(frameMilliseconds, 50), p99 = Percentile(frameMilliseconds, 99);
        return string.Format(CultureInfo.InvariantCulture,
            "Replay benchmark: {0} frames, median {1:F2} ms ({2:F0} fps), 99th percentile {3:F2} ms, worst {4:F2} ms",
            frameMilliseconds.Count, median, median > 0 ? 1000 / median : 0, p99, frameMilliseconds.Count > 0 ? frameMilliseconds.Max() : 0)
            + Environment.NewLine + SlowFrames(p99);
    }

    /// <summary>How many frames reached the 99th percentile and how many of them had a garbage collection.</summary>
    private string SlowFrames(double threshold)
    {
        int slow = 0, slowWithGc = 0, gcFrames = 0;
        for (int i = 0; i < frameMilliseconds.Count; i++)
        {
            bool gc = frameCollections[i] > 0;
            if (gc) gcFrames++;
            if (frameMilliseconds[i] < threshold || threshold <= 0) continue;
            slow++;
            if (gc) slowWithGc++;
        }
        return string.Format(CultureInfo.InvariantCulture,
            "Slow frames: {0} at or above the 99th percentile, {1} of them with a garbage collection; {2} frames in all had one",
            slow, slowWithGc, gcFrames);
    }
}
