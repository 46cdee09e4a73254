using System.Globalization;

namespace Vellorin.LoadTool;

/// <summary>Command line of the load tool.</summary>
internal sealed class LoadOptions
{
    public int Rooms { get; private set; } = 100;
    public int Rate { get; private set; } = 10;
    public int Size { get; private set; } = 200;
    public int Seconds { get; private set; } = 20;
    public int Port { get; private set; } = 47000;
    /// <summary>Seconds at the start whose latencies are left out, only when asked; loss and order count throughout.</summary>
    public int Warmup { get; private set; }

    /// <summary>Seconds with every room open and nothing sent, before the run, over which the server's idle CPU is read.</summary>
    public int IdleSeconds { get; private set; } = 3;

    /// <summary>Longest wait for every client to be in its room.</summary>
    public int SetupSeconds { get; private set; } = 120;

    /// <summary>Client processes that share the load (the rooms are split between them); 1 runs the clients here.</summary>
    public int Processes { get; private set; } = 1;

    /// <summary>Runs the server inside this process instead of as a process of its own.</summary>
    public bool InProcess { get; private set; }

    /// <summary>Set on the client processes a parent starts: they wait for its signal and hand their figures back.</summary>
    public string? ChildResults { get; private set; }
    /// <summary>Load threads; few, so that the server is not starved of processors by its own load.</summary>
    public int Threads { get; private set; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
    /// <summary>
    /// Clients without network threads, polled by the load threads (the default). With
    /// --threaded-clients each client keeps LiteNetLib's two threads: thousands of threads.
    /// </summary>
    public bool ManualClients { get; private set; } = true;

    /// <summary>
    /// Longest wait of a polled client's acknowledgements when it sends nothing (ms). A game
    /// client's LiteNetLib thread sends them at its next update, up to 15 ms later, often with a
    /// frame of its own; acknowledged within 5 ms, the load clients sent three datagrams per event
    /// where a game client sends one or two. Below the server's resend delay (25 ms and more).
    /// </summary>
    public double AckMs { get; private set; } = 10;

    /// <summary>Sockets of the server this tool starts (embedded or as a process), each with its own threads.</summary>
    public int ReceiveSockets { get; private set; } = 4;

    /// <summary>
    /// Load threads poll their sockets without ever sleeping: on a virtual machine a sleeping
    /// thread can take a millisecond or more to wake, which the generator would add to the
    /// latencies it measures. Costs one core per load thread.
    /// </summary>
    public bool Spin { get; private set; }

    /// <summary>The server this tool starts uses LiteNetLib's native socket calls (on/off; default: the server's own setting).</summary>
    public bool? NativeSockets { get; private set; }

    /// <summary>A room server already running (started by hand or by another load process): its pid, for CPU and memory.</summary>
    public int? ServerPid { get; private set; }

    /// <summary>First client number, so that several load processes can share one server.</summary>
    public int FirstClient { get; private set; }

    /// <summary>The server executable to start as a separate process; by default the one built beside this tool.</summary>
    public string? ServerExe { get; private set; }

    /// <summary>Arguments of this run that a client process started by a parent takes as they are.</summary>
    public List<string> Shared { get; } = [];

    public const int MaxRooms = 5000;
    public const int MaxRate = 1000;
    public const int MaxSeconds = 600;

    public const string Usage = """
        Load generator for the room server on loopback: N rooms of two clients, each raising R events
        per second of S bytes for T seconds; every event comes back to both members of its room.
          --rooms N            rooms (1-5000; default 100)
          --rate R             events per second per client (1-1000; default 10)
          --size S             event size in bytes (32-60000; default 200)
          --seconds T          length of the run (default 20)
          --warmup W           first seconds left out of the latencies (default 0: none)
          --idle I             seconds with the rooms open and nothing sent, for the server's idle CPU (default 3; 0 skips)
          --setup-seconds S    longest wait for every client to be in its room (default 120)
          --processes N        client processes sharing the rooms, started and merged by this one (default 1)
          --in-process         run the server inside this process (its CPU then includes the clients')
          --threads K          load threads (default a quarter of the cores, at most 4)
          --port P             server port (default 47000)
          --receive-sockets M  sockets of the server this tool starts (default 4)
          --server-exe PATH    the room server executable to start (default: the one built beside this tool)
          --server-pid PID     load a server that is already running (its pid, for CPU and memory)
          --first-client N     first client number, so that several load processes can share a server
          --ack-ms A           longest wait of a polled client's acknowledgements, 1-20 ms (default 10)
          --threaded-clients   clients with their own LiteNetLib threads instead of polled ones
          --spin               load threads poll without sleeping (no wake-up delays; one core each)
          --native-sockets on|off  the started server uses LiteNetLib's native socket calls or not
        """;

    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"Option {args[i]} needs a value.");
            int NextInt(int min, int max)
            {
                var v = int.Parse(Next(), CultureInfo.InvariantCulture);
                return v >= min && v <= max ? v : throw new ArgumentException($"Option {args[i - 1]} must be within {min} and {max}.");
            }
            switch (args[i])
            {
                case "--rooms": o.Rooms = NextInt(1, MaxRooms); break;
                case "--rate": o.Rate = NextInt(1, MaxRate); o.Share(args, i); break;
                case "--size": o.Size = NextInt(32, 60_000); o.Share(args, i); break;
                case "--seconds": o.Seconds = NextInt(1, MaxSeconds); o.Share(args, i); break;
                case "--port": o.Port = NextInt(1024, 65535); o.Share(args, i); break;
                case "--warmup": o.Warmup = NextInt(0, 60); o.Share(args, i); break;
                case "--threads": o.Threads = NextInt(1, 64); o.Share(args, i); break;
                case "--idle": o.IdleSeconds = NextInt(0, 60); break;
                case "--setup-seconds": o.SetupSeconds = NextInt(1, 600); o.Share(args, i); break;
                case "--processes": o.Processes = NextInt(1, 64); break;
                case "--in-process": o.InProcess = true; break;
                case "--child-results": o.ChildResults = Next(); break;
                case "--server-exe": o.ServerExe = Next(); break;
                case "--receive-sockets": o.ReceiveSockets = NextInt(1, 64); break;
                case "--ack-ms": o.AckMs = NextInt(1, 20); o.Share(args, i); break;
                case "--threaded-clients": o.ManualClients = false; o.Shared.Add(args[i]); break;
                case "--spin": o.Spin = true; o.Shared.Add(args[i]); break;
                case "--native-sockets": o.NativeSockets = Next() switch { "on" => true, "off" => false, _ => throw new ArgumentException("--native-sockets takes on or off.") }; break;
                case "--server-pid": o.ServerPid = NextInt(1, int.MaxValue); break;
                case "--first-client": o.FirstClient = NextInt(0, 1_000_000); break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        if (o.Warmup >= o.Seconds)
        {
            throw new ArgumentException("The warm-up must be shorter than the run.");
        }
        if (o.Processes > 1 && (o.InProcess || o.ChildResults != null))
        {
            throw new ArgumentException("Several client processes need the server in a process of its own.");
        }
        if (o.Processes > o.Rooms)
        {
            throw new ArgumentException("Every client process needs at least one room.");
        }
        return o;
    }

    private void Share(string[] args, int valueIndex)
    {
        Shared.Add(args[valueIndex - 1]);
        Shared.Add(args[valueIndex]);
    }
}
