using System.Diagnostics;
using System.Globalization;
using MessagePack;
using Vellorin.Rooms;
using Vellorin.Rooms.Client;
using Vellorin.Rooms.Server;

namespace Vellorin.LoadTool;

/// <summary>
/// Load generator for the room server, on loopback only: N rooms of two clients, each client
/// raising R events per second of S bytes for T seconds; every event comes back to both members.
/// The server runs as a process of its own (the one built beside this tool) so that the CPU it
/// reports is the server's alone; --in-process runs it here instead.
/// dotnet run -c Release --project tools/Vellorin.LoadTool -- --rooms 100 --rate 10 --size 200 --seconds 20
///   [--processes N]: N client processes share the rooms; this one starts them and merges their figures
///   [--server-exe PATH] [--port 47000] [--threads 4] [--receive-sockets 4] [--warmup W] [--idle I]
///   [--server-pid PID --first-client N]: load a server that is already running
/// </summary>
internal static class Program
{
    private const string Version = "load-1";
    private const byte EventCode = 1;
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    /// <summary>Every client is serviced at least this often (microseconds) for pings and resends.</summary>
    private const long IdleServiceUs = 10_000;
    /// <summary>Longest wait on the sockets, so that the phase and the idle service are looked at.</summary>
    private const long MaxWaitUs = 1000;
    private static readonly List<LoopStats> Lateness = [];

    private static long measureFromUs = long.MaxValue;

    private static long NowUs => Clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency;

    private static int Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(LoadOptions.Usage);
            return 0;
        }
        LoadOptions o;
        try
        {
            o = LoadOptions.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (o.ChildResults != null)
        {
            return RunChild(o);
        }

        ServerProcess? external = null;
        RoomServerHost? embedded = null;
        try
        {
            if (o.ServerPid is { } pid)
            {
                external = new ServerProcess(pid);
            }
            else if (!o.InProcess)
            {
                var exe = o.ServerExe ?? ServerProcess.BuiltBesideThisTool();
                if (exe == null)
                {
                    Console.Error.WriteLine("No room server executable was found beside this tool: build src/Vellorin.RoomServer in the same configuration, or give --server-exe PATH or --in-process.");
                    return 2;
                }
                external = new ServerProcess(exe, o.Port, o.ReceiveSockets, o.IdleSeconds + o.Seconds + 300, o.NativeSockets);
            }
            else
            {
                embedded = new RoomServerHost(new RoomServerOptions
                {
                    MaxFramesPerSecond = 100_000,
                    FrameBurst = 100_000,
                    MaxPendingConnections = 5_000,
                    // Every client comes from loopback.
                    MaxRoomsPerAddress = int.MaxValue,
                    ReceiveSockets = o.ReceiveSockets,
                    UseNativeSockets = o.NativeSockets ?? false,
                });
                embedded.Start(o.Port);
            }
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            external?.Dispose();
            return 1;
        }

        try
        {
            if (o.Processes > 1)
            {
                return ClientProcesses.Run(o, external!);
            }
            var cpu = external != null ? external.CpuSeconds : (Func<double>)(() => Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds);
            double idleCpu = double.NaN;
            var result = Run(o, () =>
            {
                idleCpu = MeasureIdle(cpu, o.IdleSeconds);
                return NowUs + 100_000;
            }, cpu);
            if (result == null)
            {
                foreach (var line in external?.Log.Where(l => !l.Contains(" info: ", StringComparison.Ordinal)).TakeLast(20) ?? [])
                {
                    Console.Error.WriteLine("  server: " + line);
                }
                return 1;
            }
            var peakMiB = external?.PeakMemoryMiB() ?? Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
            var label = external != null ? $"pid {external.Pid}" : "in this process (CPU includes the clients)";
            Report.Print(o, result, label, idleCpu, peakMiB);
            if (external != null)
            {
                foreach (var line in external.Log.TakeLast(3))
                {
                    Console.WriteLine("  server: " + line);
                }
            }
            return result.Clean ? 0 : 3;
        }
        finally
        {
            external?.Dispose();
            embedded?.Stop();
        }
    }

    /// <summary>Percent of a core the server used over <paramref name="seconds"/> with every room open and nothing sent.</summary>
    internal static double MeasureIdle(Func<double> cpu, int seconds)
    {
        if (seconds <= 0)
        {
            return double.NaN;
        }
        var before = cpu();
        var watch = Stopwatch.StartNew();
        Thread.Sleep(seconds * 1000);
        return (cpu() - before) / watch.Elapsed.TotalSeconds * 100;
    }

    /// <summary>A client process of a parent: its rooms are set up, it says so, sends from the start the parent gives and writes its figures to a file.</summary>
    private static int RunChild(LoadOptions o)
    {
        var result = Run(o, () =>
        {
            Console.WriteLine(ClientProcesses.ReadyLine);
            Console.Out.Flush();
            var line = Console.ReadLine();
            if (line == null || !line.StartsWith(ClientProcesses.GoPrefix, StringComparison.Ordinal))
            {
                return -1;
            }
            var startUnixMs = long.Parse(line[ClientProcesses.GoPrefix.Length..], CultureInfo.InvariantCulture);
            return NowUs + ((startUnixMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) * 1000);
        }, cpu: null);
        if (result == null)
        {
            return 1;
        }
        result.Save(o.ChildResults!);
        return 0;
    }

    /// <summary>
    /// Sets the clients up, waits for <paramref name="awaitStart"/> (which returns the start on this
    /// process's clock, or a negative value to give up), runs and drains. Null when the setup failed.
    /// </summary>
    private static RunResult? Run(LoadOptions o, Func<long> awaitStart, Func<double>? cpu)
    {
        var clients = new LoadClient[o.Rooms * 2];
        var payload = new string('x', Math.Max(0, o.Size - 28));
        for (var i = 0; i < clients.Length; i++)
        {
            var client = new RoomClient(Version, options: new RoomClientOptions { ManualMode = o.ManualClients, DisconnectTimeoutMs = 10_000, IdleUpdateIntervalMs = o.AckMs });
            client.SetLocalPlayer("load" + i, $"00000000-0000-4000-8000-{i + o.FirstClient:x12}");
            var lc = new LoadClient(i, client) { PayloadBytes = payload.Length };
            client.JoinedRoom += () => lc.Joined = true;
            client.JoinRoomFailed += (_, _) => lc.Failed = true;
            client.CreateRoomFailed += (_, _) => lc.Failed = true;
            client.Disconnected += (cause, message) =>
            {
                lc.Failed = true;
                Console.Error.WriteLine($"client {i + o.FirstClient} disconnected: {cause} {message}");
            };
            client.EncodedEventReceived = (code, sender, content) => OnEvent(lc, code, sender, content);
            clients[i] = lc;
        }

        var phase = 0; // 0 setup, 1 run, 2 drain, 3 done
        long startUs = 0, endUs = 0;
        var intervalUs = 1_000_000L / o.Rate;
        var threads = new List<Thread>();
        var threadCount = Math.Min(o.Threads, o.Rooms);
        for (var t = 0; t < threadCount; t++)
        {
            var mine = Enumerable.Range(0, o.Rooms).Where(r => r % threadCount == t)
                .SelectMany(r => new[] { clients[2 * r], clients[(2 * r) + 1] }).ToArray();
            var thread = new Thread(() => Drive(mine, o, payload, intervalUs, () => Volatile.Read(ref phase), () => Volatile.Read(ref endUs)))
            {
                IsBackground = true,
                Name = "load " + t,
            };
            threads.Add(thread);
            thread.Start();
        }

        var setup = Stopwatch.StartNew();
        while (!clients.All(c => c.Joined))
        {
            if (setup.Elapsed.TotalSeconds > o.SetupSeconds || clients.Any(c => c.Failed))
            {
                Console.Error.WriteLine($"Setup failed: {clients.Count(c => c.Joined)} of {clients.Length} clients in their rooms after {setup.Elapsed.TotalSeconds:F0} s.");
                foreach (var c in clients.Where(c => !c.Joined).Take(5))
                {
                    Console.Error.WriteLine($"  client {c.Index + o.FirstClient}: {c.Client.PeerStateName}, {(c.Sent == -1 ? "asked for its room" : "not asked yet")}, {(c.Failed ? "failed" : "no answer")}");
                }
                Volatile.Write(ref phase, 3);
                threads.ForEach(t => t.Join());
                return null;
            }
            Thread.Sleep(50);
        }
        Console.WriteLine($"{o.Rooms} rooms of 2 clients ready in {setup.Elapsed.TotalSeconds:F1} s; sending {o.Rate} events/s of {o.Size} bytes per client for {o.Seconds} s on {threadCount} threads ({(o.ManualClients ? "polled clients" : "clients with their own network threads")}{(o.Spin ? ", spinning" : "")})");

        // The garbage of setting up thousands of clients is collected now, not in the middle of the run.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        startUs = awaitStart();
        if (startUs < 0)
        {
            Volatile.Write(ref phase, 3);
            threads.ForEach(t => t.Join());
            return null;
        }
        var gcBefore = (Gen0: GC.CollectionCount(0), Gen2: GC.CollectionCount(2), Pause: GC.GetTotalPauseDuration());
        var cpuBefore = cpu?.Invoke() ?? 0;
        endUs = startUs + (o.Seconds * 1_000_000L);
        Volatile.Write(ref measureFromUs, startUs + (o.Warmup * 1_000_000L));
        foreach (var c in clients)
        {
            // Spread the clients over one interval so they do not all send at the same instant.
            c.NextSendUs = startUs + (c.Index * 7919L % intervalUs);
        }
        Volatile.Write(ref phase, 1);
        while (NowUs < endUs)
        {
            Thread.Sleep(100);
        }
        Volatile.Write(ref phase, 2);
        var drain = Stopwatch.StartNew();
        long Expected() => clients.Sum(c => (long)c.Sent) * 2;
        while (clients.Sum(c => c.Received) < Expected() && drain.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(20);
        }
        var cpuAfter = cpu?.Invoke() ?? 0;
        var result = new RunResult
        {
            Processes = 1,
            Gen0 = GC.CollectionCount(0) - gcBefore.Gen0,
            Gen2 = GC.CollectionCount(2) - gcBefore.Gen2,
            PauseMs = (GC.GetTotalPauseDuration() - gcBefore.Pause).TotalMilliseconds,
            CpuSeconds = cpuAfter - cpuBefore,
        };
        Volatile.Write(ref phase, 3);
        threads.ForEach(t => t.Join());

        result.Sent = clients.Sum(c => (long)c.Sent);
        result.Received = clients.Sum(c => c.Received);
        result.OutOfOrder = clients.Sum(c => c.OutOfOrder);
        result.Malformed = clients.Sum(c => c.Malformed);
        result.Passes = Lateness.Sum(l => l.Passes);
        result.PassThreads = threadCount;
        result.LateSends = Lateness.Sum(l => l.LateSends);
        result.Sends = Lateness.Sum(l => l.Sends);
        result.MaxLatenessUs = Lateness.Count == 0 ? 0 : Lateness.Max(l => l.MaxLatenessUs);
        foreach (var c in clients)
        {
            result.LatenciesUs.AddRange(c.LatenciesUs);
            result.SentOffsetsUs.AddRange(c.SentAtUs.Select(at => (int)(at - startUs)));
        }
        if (result.Sent * 2 != result.Received)
        {
            ReportLoss(clients);
        }
        foreach (var c in clients)
        {
            c.Client.Dispose();
        }
        return result;
    }

    private static void Drive(LoadClient[] mine, LoadOptions o, string payload, long intervalUs, Func<int> phase, Func<long> endUs)
    {
        // Connect in small waves so the server's pending-connection limit is never the bottleneck.
        var next = 0;
        while (phase() == 0)
        {
            var connecting = 0;
            foreach (var c in mine)
            {
                if (c.Client.State == PeerState.Connecting)
                {
                    connecting++;
                }
            }
            while (next < mine.Length && connecting < 50)
            {
                mine[next].Client.Connect("127.0.0.1", o.Port);
                next++;
                connecting++;
            }
            for (var i = 0; i < mine.Length; i += 2)
            {
                var a = mine[i];
                var b = mine[i + 1];
                var room = "load-" + (a.Index + o.FirstClient);
                if (a.Client.IsConnected && !a.Joined && a.Client.CurrentRoom == null && a.Sent == 0)
                {
                    a.Client.CreateRoom(RoomsInfo.Lobby, room, new RoomOptions { MaxPlayers = 2 });
                    a.Sent = -1; // asked
                }
                if (a.Joined && b.Client.IsConnected && !b.Joined && b.Sent == 0)
                {
                    b.Client.JoinRoom(room);
                    b.Sent = -1;
                }
            }
            ServiceAll(mine);
            Thread.Sleep(1);
        }
        foreach (var c in mine)
        {
            c.Sent = 0;
        }
        Measure(mine, payload, intervalUs, o.Spin, phase, endUs);
    }

    /// <summary>
    /// The measured loop: raises each event when it is due and sends it at once, waits on all
    /// client sockets together and services only the clients that have packets, so that a
    /// packet is read when it arrives rather than when a sweep over every client reaches it.
    /// Every client is still serviced every few milliseconds for pings and resends.
    /// </summary>
    private static void Measure(LoadClient[] mine, string payload, long intervalUs, bool spin, Func<int> phase, Func<long> endUs)
    {
        var socketed = mine.Where(c => c.Client.ReceiveSocket != null).ToArray();
        using var waiter = new SocketWaiter(socketed.Select(c => c.Client.ReceiveSocket!).ToArray());
        var ready = new List<int>(256);
        var idleCursor = 0;
        var idleCredit = 0.0;
        var lastPassUs = NowUs;
        var stats = new LoopStats();
        var content = new System.Buffers.ArrayBufferWriter<byte>(payload.Length + 32);
        while (phase() != 3)
        {
            var sending = phase() == 1;
            var end = endUs();
            var nextDue = long.MaxValue;
            foreach (var c in mine)
            {
                if (!sending || c.NextSendUs >= end)
                {
                    continue;
                }
                var now = NowUs;
                while (now >= c.NextSendUs && c.NextSendUs < end)
                {
                    // The latency runs from the raise, as the player who raised it would see it.
                    stats.AddLateness(now - c.NextSendUs);
                    if (!c.Client.RaiseEncodedEvent(EventCode, EncodeContent(content, c.Index, c.Sent, (int)now, payload)))
                    {
                        c.NotSent++;
                    }
                    c.Client.Flush();
                    c.Sent++;
                    c.NextSendUs += intervalUs;
                    now = NowUs;
                }
                if (c.NextSendUs < end && c.NextSendUs < nextDue)
                {
                    nextDue = c.NextSendUs;
                }
            }

            // Pings, resends and timeouts of clients that neither send nor receive.
            var passUs = NowUs;
            idleCredit += mine.Length * (passUs - lastPassUs) / (double)IdleServiceUs;
            lastPassUs = passUs;
            for (; idleCredit >= 1 && mine.Length > 0; idleCredit--)
            {
                mine[idleCursor].Client.ServiceTimers();
                idleCursor = (idleCursor + 1) % mine.Length;
            }
            idleCredit = Math.Min(idleCredit, mine.Length);

            if (socketed.Length == 0)
            {
                // Clients with their own network threads: nothing to wait on here.
                ServiceAll(mine);
                Thread.Sleep(1);
                continue;
            }
            var waitUs = spin ? 0 : nextDue == long.MaxValue ? MaxWaitUs : Math.Clamp(nextDue - NowUs, 0, MaxWaitUs);
            waiter.Wait(waitUs, ready);
            foreach (var i in ready)
            {
                socketed[i].Client.Service();
            }
            stats.Passes++;
        }
        lock (Lateness)
        {
            Lateness.Add(stats);
        }
    }

    /// <summary>Which streams lost what: for each member, the next sequence it expects from each sender against what that sender raised.</summary>
    private static void ReportLoss(LoadClient[] clients)
    {
        var shown = 0;
        for (var r = 0; r + 1 < clients.Length && shown < 10; r += 2)
        {
            foreach (var sender in new[] { clients[r], clients[r + 1] })
            {
                var actor = sender.Client.LocalPlayer?.ActorNumber ?? 0;
                foreach (var receiver in new[] { clients[r], clients[r + 1] })
                {
                    if (actor is >= 1 and <= 2 && receiver.Expected[actor] != sender.Sent && shown++ < 10)
                    {
                        Console.WriteLine($"  client {receiver.Index} has {receiver.Expected[actor]} of the {sender.Sent} events of client {sender.Index} (actor {actor}; {sender.NotSent} refused at the raise; state {receiver.Client.PeerStateName})");
                    }
                }
            }
        }
    }

    private static void ServiceAll(LoadClient[] mine)
    {
        foreach (var c in mine)
        {
            c.Client.Service();
        }
    }

    /// <summary>
    /// The content a client would raise as [index, sequence, send time, payload], written in
    /// place: the generator allocates nothing per event, so its own collections stay out of
    /// the latencies it measures.
    /// </summary>
    private static ReadOnlySpan<byte> EncodeContent(System.Buffers.ArrayBufferWriter<byte> buffer, int index, int seq, int timeUs, string payload)
    {
        buffer.ResetWrittenCount();
        var w = new MessagePackWriter(buffer);
        w.WriteArrayHeader(4);
        w.Write(index);
        w.Write(seq);
        w.Write(timeUs);
        w.Write(payload);
        w.Flush();
        return buffer.WrittenSpan;
    }

    private static void OnEvent(LoadClient lc, byte code, int sender, ReadOnlyMemory<byte> encoded)
    {
        if (code != EventCode || sender is < 1 or > 2)
        {
            return;
        }
        int seq, sentUs;
        try
        {
            var r = new MessagePackReader(encoded);
            if (r.ReadArrayHeader() != 4)
            {
                lc.Malformed++;
                return;
            }
            r.ReadInt32();
            seq = r.ReadInt32();
            sentUs = r.ReadInt32();
            if (r.ReadStringSequence() is not { } text || text.Length != lc.PayloadBytes || !r.End)
            {
                lc.Malformed++;
                return;
            }
        }
        catch (MessagePackSerializationException)
        {
            lc.Malformed++;
            return;
        }
        lc.Received++;
        if (seq != lc.Expected[sender])
        {
            lc.OutOfOrder++;
        }
        lc.Expected[sender] = seq + 1;
        if (sender == lc.Client.LocalPlayer?.ActorNumber && sentUs >= Volatile.Read(ref measureFromUs))
        {
            lc.LatenciesUs.Add((int)(NowUs - sentUs));
            lc.SentAtUs.Add(sentUs);
        }
    }
}
