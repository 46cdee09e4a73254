namespace Vellorin.LoadTool;

/// <summary>What one run of clients saw, in one process or merged from several.</summary>
internal sealed class RunResult
{
    public int Processes { get; set; }
    public long Sent { get; set; }
    public long Received { get; set; }
    public long OutOfOrder { get; set; }
    public long Malformed { get; set; }
    public long Passes { get; set; }
    public int PassThreads { get; set; }
    public long LateSends { get; set; }
    public long Sends { get; set; }
    public long MaxLatenessUs { get; set; }
    public int Gen0 { get; set; }
    public int Gen2 { get; set; }
    public double PauseMs { get; set; }
    /// <summary>Server CPU seconds from the start to the end of the drain (NaN when not read here).</summary>
    public double CpuSeconds { get; set; } = double.NaN;
    public List<int> LatenciesUs { get; } = [];
    /// <summary>When each measured event was raised, in microseconds after the start (same order as <see cref="LatenciesUs"/>).</summary>
    public List<int> SentOffsetsUs { get; } = [];

    public long Lost => (Sent * 2) - Received;
    public bool Clean => Lost == 0 && OutOfOrder == 0 && Malformed == 0;

    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        foreach (var v in new[] { Sent, Received, OutOfOrder, Malformed, Passes, PassThreads, LateSends, Sends, MaxLatenessUs, Gen0, Gen2 })
        {
            w.Write(v);
        }
        w.Write(PauseMs);
        w.Write(LatenciesUs.Count);
        for (var i = 0; i < LatenciesUs.Count; i++)
        {
            w.Write(LatenciesUs[i]);
            w.Write(SentOffsetsUs[i]);
        }
    }

    /// <summary>Adds the figures a client process saved; CPU is the parent's to read.</summary>
    public void Add(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        Processes++;
        Sent += r.ReadInt64();
        Received += r.ReadInt64();
        OutOfOrder += r.ReadInt64();
        Malformed += r.ReadInt64();
        Passes += r.ReadInt64();
        PassThreads += (int)r.ReadInt64();
        LateSends += r.ReadInt64();
        Sends += r.ReadInt64();
        MaxLatenessUs = Math.Max(MaxLatenessUs, r.ReadInt64());
        Gen0 += (int)r.ReadInt64();
        Gen2 += (int)r.ReadInt64();
        PauseMs += r.ReadDouble();
        var n = r.ReadInt32();
        for (var i = 0; i < n; i++)
        {
            LatenciesUs.Add(r.ReadInt32());
            SentOffsetsUs.Add(r.ReadInt32());
        }
    }
}
