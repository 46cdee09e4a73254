/*
 * Builds the fuzz targets, each pairing seed inputs with a call into one decoder and a test for
 * the exceptions that count as a refusal. All loads the shipped data, installs it if asked, and
 * records a short match that supplies sample actions, a unit and the serializers' settings;
 * private builders prepare the targets that need a server core, a client or a settings folder.
 * Seeds come from the program's own encoders, the shipped files or a literal, so mutation starts
 * from real formats. Two targets keep a core or client between inputs, so a fault there may depend
 * on the inputs before it.
 */
using System.Text;
using Vellorin.Engine.Settings;
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Puzzle;
using Vellorin.Game.Network;
using Vellorin.Game.Presentation.Replay;
using Vellorin.Game.Profile;
using Vellorin.Game.Server;
using Vellorin.Rooms;
using DisconnectCause = Vellorin.Rooms.DisconnectCause;
using RoomOptions = Vellorin.Rooms.RoomOptions;
using RoomWireFormatException = Vellorin.Rooms.Wire.WireFormatException;
using GameWireFormatException = Vellorin.Game.Network.WireFormatException;
using Vellorin.Rooms.Client;
using Vellorin.Rooms.Server;
using Vellorin.Rooms.Wire;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Fuzz;

/// <summary>
/// Every decoder of bytes that come from the network or the disk, as a fuzz target: the room server's client
/// frames and connection requests, the room client's server frames and disconnect reasons, event contents
/// with the game's custom types, the game's action bytes, the save file, the settings file, the data files,
/// the replay file and the two small JSON settings files. Built on the shipped data, which they install.
/// </summary>
public static class Targets
{
    /// <summary>
    /// The hellos carry this version and the server cores accept only it, so both sides must go on
    /// sharing the constant or the sessions below end at the version check.
    /// </summary>
    public const string Version = "fuzz-1";
    /// <summary>
    /// Differs from OtherUserId so that the two peers of a room arrive as two users.
    /// </summary>
    private const string UserId = "00000000-0000-4000-8000-000000000001";
    private const string OtherUserId = "00000000-0000-4000-8000-000000000002";

    /// <summary>
    /// Read from disk on first use and then shared by the whole process. Lazy also keeps an
    /// exception from the loader, so after a failed load each later access throws it again.
    /// </summary>
    private static readonly Lazy<GameCatalog> SharedCatalog = new(() => GameDataLoader.Load(DataFolder.ReadFiles(DataFolder.DefaultPath)));

    /// <summary>The shipped data the targets run on.</summary>
    public static GameCatalog Catalog => SharedCatalog.Value;

    /// <summary>
    /// The targets by name. With <paramref name="install"/> the shipped data goes into the registries for the
    /// whole process; without, the caller has them in use (a test's scope) while it builds and runs the targets.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All(bool install = true)
    {
        GameCatalog catalog = SharedCatalog.Value;
        // Must come before the match is recorded and the seeds are encoded, since both work with
        // the registered data. With install false the caller must already have it in use.
        if (install) catalog.Install();
        ReplayFile replay = MatchRecorder.Record(catalog, seed: 7, maxTurns: 4);
        var identity = new StaticData { allyId = replay.AllyId, enemyId = replay.EnemyId, allyActorId = 1, enemyActorId = 2 };
        var networkParams = new NetworkParams();
        var boardSize = new BoardPosition(replay.Columns, replay.Rows);
        // The three serializers share one identity and one board size, both taken from the
        // recorded match, so the positions and player ids in its actions fit what they are set up
        // for.
        var actions = new ActionNetSerialization(networkParams, identity, () => boardSize);
        var positions = new BoardPositionNetSerialization(networkParams, identity, () => boardSize);
        var units = new UnitLogicNetSerialization(networkParams, identity, () => boardSize);
        var registry = new CustomTypeRegistry();
        registry.Register(ActionNetSerialization.TypeCode, typeof(GameAction), actions.Serialize, actions.Deserialize);
        registry.Register(BoardPositionNetSerialization.TypeCode, typeof(BoardPosition), positions.Serialize, positions.Deserialize);
        // Lambdas adapt the signatures here. The ! only quiets the compiler: a null from
        // Deserialize still reaches the formatter as null.
        registry.Register(UnitLogicNetSerialization.TypeCode, typeof(UnitLogic), o => units.Serialize(o), b => units.Deserialize(b)!);
        var formatter = new EventContentFormatter(registry);
        // Keeps the first action of each runtime type, at most 40: a match with nine summons and
        // four moves would give two entries. The event-content seed takes sample[0], so the match
        // must hold at least one action.
        List<GameAction> sample = [.. replay.Steps.SelectMany(s => s.Actions).DistinctBy(a => a.GetType()).Take(40)];
        UnitLogic? someUnit = null;
        // Looks for the first summon and builds a unit from it. The inner break leaves only the
        // loop over actions, hence the second check after it. If the match has no summon, someUnit
        // stays null and the event seed carries a null in its place.
        foreach (var step in replay.Steps)
        {
            foreach (var action in step.Actions)
            {
                if (action is Vellorin.Rules.Actions.SummonUnitAction summon) { someUnit = new UnitLogic(summon.unitData.unitId, summon.summonId, 3, Factions.Ally, summon.position, 1, 0, 0); break; }
            }
            if (someUnit is not null) break;
        }

        // Building the list already does real work, even when only the names are wanted: seeds are
        // encoded, a server session is played for client-frames and the settings folder is
        // written. A filter of _ => false means the decoder must cope with any bytes without
        // throwing. The two WireFormatException types are not interchangeable: event-content
        // excuses only the Rooms one, so trouble inside a custom type's reader has to surface as
        // that type.
        return
        [
            ServerFrames(),
            ServerHello(),
            ClientFrames(),
            new FuzzTarget("disconnect-reason",
                [WireCodec.EncodeDisconnect(DisconnectCause.LimitExceeded, "Frame too large."), WireCodec.EncodeDisconnect(DisconnectCause.ServerFull, "")],
                input => WireCodec.DecodeDisconnect(input),
                _ => false),
            new FuzzTarget("event-content",
                [formatter.ToBytes([NetUtil.NewEventId(), 3, true, null, "text", sample.ToArray()]), formatter.ToBytes([NetUtil.NewEventId(), new BoardPosition(1, 2), someUnit, sample[0]])],
                input => formatter.FromBytes(input),
                e => e is RoomWireFormatException),
            new FuzzTarget("game-actions",
                [.. sample.Select(actions.Serialize)],
                input => actions.Deserialize(input),
                e => e is GameWireFormatException),
            new FuzzTarget("save-file",
                [SaveFile.Encode(Profile()), SaveFile.Encode(new PlayerData())],
                input => SaveFile.Decode(input),
                e => e is SaveFileException),
            // The checksum stops almost every mutation of a whole file: here the body is wrapped in a sound header.
            new FuzzTarget("save-file-body",
                [SaveFile.Encode(Profile())[SaveFile.HeaderLength..], SaveFile.Encode(new PlayerData())[SaveFile.HeaderLength..]],
                input => SaveFile.Decode(WithHeader(input)),
                e => e is SaveFileException),
            SettingsFile(),
            DataFiles(),
            new FuzzTarget("replay-file",
                [Encoding.UTF8.GetBytes(replay.ToJson())],
                input => ReplayFile.FromJson(Encoding.UTF8.GetString(input)),
                e => e is InvalidDataException),
            new FuzzTarget("network-params",
                [File.ReadAllBytes(Path.Combine(DataFolder.DefaultPath, NetworkParams.FileName))],
                input => NetworkParams.FromJson(Encoding.UTF8.GetString(input)),
                e => e is InvalidDataException),
            new FuzzTarget("match-settings",
                [File.ReadAllBytes(Path.Combine(DataFolder.DefaultPath, OnlineMatchSettings.FileName))],
                input => OnlineMatchSettings.FromJson(Encoding.UTF8.GetString(input), catalog.Units),
                e => e is InvalidDataException),
        ];
    }

    /// <summary>
    /// Repeats the save file's header layout by hand: four magic bytes, then version, body length
    /// and checksum at offsets 4, 8 and 12, little-endian. A 5-byte body gives HeaderLength + 5
    /// bytes with the number 5 at offset 8. If SaveFile changes its layout, this must follow, or
    /// inputs will be refused at the header and the body reader will go untested.
    /// </summary>
    private static byte[] WithHeader(byte[] body)
    {
        var bytes = new byte[SaveFile.HeaderLength + body.Length];
        "VSAV"u8.CopyTo(bytes);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), SaveFile.CurrentFormatVersion);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), body.Length);
        // Computed over the mutated body, so it matches whatever the mutator produced.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), Crc32.Compute(body));
        body.CopyTo(bytes.AsSpan(SaveFile.HeaderLength));
        return bytes;
    }

    /// <summary>
    /// A save with some content, to set beside the empty PlayerData seed. Init comes before the
    /// marks and PrepareSerialization after the last change; callers encode the result only then.
    /// </summary>
    private static PlayerData Profile()
    {
        var data = new PlayerData { numberOfGamesPlayed = 12, gamesWon = 7, gamesLost = 5, surrenders = 1, timeSpentInGame = TimeSpan.FromHours(3) };
        data.Init();
        data.puzzlePlayerData.MarkPuzzleLevelAsCompleted("p1");
        data.heroesPlayerData.MarkHeroAsUnlocked("h1");
        data.PrepareSerialization();
        return data;
    }

    /// <summary>
    /// Time moves only when a target sets it, so timeouts do not depend on how fast the machine
    /// runs. Only server-frames moves it; elsewhere it stays at 0.
    /// </summary>
    private sealed class ManualClock : IRoomClock
    {
        public long NowMs { get; set; }
    }

    private sealed class NullTransport : IServerTransport
    {
        public List<byte[]> Sent { get; } = [];
        public bool Keep { get; set; }

        public void Send(int peerId, ReadOnlySpan<byte> frame)
        {
            // Copies the frame, because a span may not be held after the call. With Keep off
            // nothing is stored, so a run of many inputs does not pile up replies.
            if (Keep) Sent.Add(frame.ToArray());
        }

        /// <summary>
        /// The core's wish to drop a peer goes no further; server-frames reports both peers gone
        /// itself after each input.
        /// </summary>
        public void Disconnect(int peerId, DisconnectCause cause, string message)
        {
        }
    }

    private static ConnectHello Hello(string user) => new(Version, user, "fuzzer", new Dictionary<string, object> { ["heroId"] = "h" }, null, null);

    /// <summary>
    /// What a client may send the server: each input comes from a fresh peer already in a room with another
    /// player, so that events, flags and player updates all reach their handlers. The core never throws.
    /// </summary>
    private static FuzzTarget ServerFrames()
    {
        var clock = new ManualClock();
        var transport = new NullTransport();
        // One core serves all inputs. The clock stands still for 256 inputs at a time and every
        // room creator comes from the same address, so ordinary limits could turn frames away
        // before they reach the handlers.
        var core = new RoomServerCore(new RoomServerOptions { AcceptedVersions = [Version], MaxFramesPerSecond = int.MaxValue / 2, FrameBurst = int.MaxValue / 2, MaxRoomsPerPeer = int.MaxValue, MaxRoomsPerAddress = int.MaxValue }, clock, transport);
        var formatter = new EventContentFormatter(new CustomTypeRegistry());
        // Two places fit exactly the two peers, and zero waiting times keep departed players and
        // empty rooms from lingering into later inputs.
        var options = new RoomOptions { MaxPlayers = 2, PlayerTtlMs = 0, EmptyRoomTtlMs = 0 };
        int peer = 0;
        long count = 0;
        byte[][] seeds =
        [
            Vellorin.Rooms.Wire.ClientFrames.RaiseEvent(3, null, formatter.ToBytes(["e", 1, true, null, "x"])),
            Vellorin.Rooms.Wire.ClientFrames.RaiseEvent(8, [1, 2], formatter.ToBytes(["e", "x"])),
            Vellorin.Rooms.Wire.ClientFrames.CreateRoom(RoomsInfo.Lobby, "room", options),
            Vellorin.Rooms.Wire.ClientFrames.JoinRoom("room"),
            Vellorin.Rooms.Wire.ClientFrames.JoinRandomRoom(RoomsInfo.Lobby, 2),
            Vellorin.Rooms.Wire.ClientFrames.LeaveRoom(),
            Vellorin.Rooms.Wire.ClientFrames.SetRoomFlags(true, false),
            Vellorin.Rooms.Wire.ClientFrames.SetLocalPlayer("nick", new Dictionary<string, object> { ["heroId"] = "h", ["n"] = 3 }),
        ];
        return new FuzzTarget("server-frames", seeds, input =>
        {
            // Input n uses peers 2n-1 and 2n and a room named after the first: the third input
            // gets peers 5 and 6 in room r5. The new name makes the join find the room just
            // created.
            int a = ++peer, b = ++peer;
            core.Connected(a, Hello(UserId), "192.0.2.1");
            core.Connected(b, Hello(OtherUserId), "192.0.2.2");
            string name = "r" + a;
            core.Received(a, Vellorin.Rooms.Wire.ClientFrames.CreateRoom(RoomsInfo.Lobby, name, options));
            core.Received(b, Vellorin.Rooms.Wire.ClientFrames.JoinRoom(name));
            // Both peers send the same frame, so it is handled once from the room's creator and
            // once from the joiner, the second time in whatever state the first left. A leave-room
            // frame, for example, takes out the creator first and then the last player.
            core.Received(a, input);
            core.Received(b, input);
            core.Disconnected(a);
            core.Disconnected(b);
            // Lets time-based work run now and then without paying for it on each input: after
            // 1000 inputs there have been three ticks and the clock reads 3000 ms. The clock moves
            // first so that Tick sees the new time.
            if (++count % 256 == 0)
            {
                clock.NowMs += 1000;
                core.Tick();
            }
        }, _ => false);
    }

    private static FuzzTarget ServerHello()
    {
        // No peer ever connects to this core; it only judges hello bytes. The second seed fills
        // the two last fields that Hello leaves null, so both shapes get mutated.
        var core = new RoomServerCore(new RoomServerOptions { AcceptedVersions = [Version] }, new ManualClock(), new NullTransport());
        return new FuzzTarget("server-hello",
            [WireCodec.EncodeHello(Hello(UserId)), WireCodec.EncodeHello(new ConnectHello(Version, UserId, "n", new Dictionary<string, object>(), "room", "0123456789abcdef0123456789abcdef"))],
            input => core.Authorize(input),
            _ => false);
    }

    /// <summary>What a server may send a client, seeded with the frames a real server core sends in a short session.</summary>
    private static FuzzTarget ClientFrames()
    {
        var clock = new ManualClock();
        var transport = new NullTransport { Keep = true };
        var core = new RoomServerCore(new RoomServerOptions { AcceptedVersions = [Version] }, clock, transport);
        var formatter = new EventContentFormatter(new CustomTypeRegistry());
        core.Connected(1, Hello(UserId));
        core.Received(1, Vellorin.Rooms.Wire.ClientFrames.CreateRoom(RoomsInfo.Lobby, "room", new RoomOptions { PlayerTtlMs = 5000 }));
        // Must be taken before peer 2 connects, while the last frame sent is still the answer to
        // the creator. The target replays it to put its client into a room.
        byte[] joined = transport.Sent[^1];
        core.Connected(2, Hello(OtherUserId));
        core.Received(2, Vellorin.Rooms.Wire.ClientFrames.JoinRoom("room"));
        core.Received(1, Vellorin.Rooms.Wire.ClientFrames.RaiseEvent(4, null, formatter.ToBytes(["e", 1, "a", null])));
        core.Received(2, Vellorin.Rooms.Wire.ClientFrames.SetLocalPlayer("other", new Dictionary<string, object> { ["heroId"] = "x" }));
        core.Received(1, Vellorin.Rooms.Wire.ClientFrames.SetRoomFlags(true, true));
        core.Disconnected(1);
        // No room of this name was created, so the join cannot succeed, and whatever the core
        // answers becomes a seed too.
        core.Received(2, Vellorin.Rooms.Wire.ClientFrames.JoinRoom("nowhere"));
        core.Received(2, Vellorin.Rooms.Wire.ClientFrames.LeaveRoom());
        List<byte[]> seeds = [.. transport.Sent];

        var client = new RoomClient(Version, formatterRegistry());
        return new FuzzTarget("client-frames", seeds, input =>
        {
            // The client lives through the whole run. It is outside a room on the first input and
            // whenever an earlier frame took it out; replaying the join lets frames that only
            // matter inside a room reach their handlers.
            if (client.CurrentRoom is null) client.ReceiveFrame(joined);
            client.ReceiveFrame(input);
        }, _ => false);

        // An empty registry: the game's custom types are left to event-content.
        static CustomTypeRegistry formatterRegistry() => new();
    }

    /// <summary>The stored settings, read from bytes as the settings file would hold them; the game must go on with defaults.</summary>
    private static FuzzTarget SettingsFile()
    {
        // The process id keeps fuzzers running side by side out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "vellorin-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, "{}");
        byte[] current = [];
        byte[] seed = Encoding.UTF8.GetBytes("""{ "strings": { "PlayerId": "0b9f3c2e-0000-4000-8000-000000000001", "Language": "fr" }, "ints": { "HighFPS": 1, "SpeedFactor": 2 }, "floats": { "MusicVolume": 0.5 } }""");
        return new FuzzTarget("settings-file", [seed], input =>
        {
            current = input;
            // Reads return the current input instead of the file's {}, and moves do nothing, so no
            // input can shift the file away. The path and the getters must stay inside this scope
            // to go through the hooks.
            using (PlayerPrefs.UseFileSystem(read: _ => current, move: (_, _, _) => { }))
            {
                PlayerPrefs.StoragePath = path;
                // The sum is thrown away; the point is to run one getter of each kind. Taking
                // Length makes a null string count as a fault as well.
                _ = PlayerPrefs.GetInt("HighFPS", 0) + PlayerPrefs.GetFloat("MusicVolume", 1f) + PlayerPrefs.GetString("PlayerId").Length;
            }
        }, _ => false);
    }

    /// <summary>
    /// The data folder with one file changed: the first byte of an input picks the file (of the shipped
    /// ones), the rest is its new content; the catalogue and the puzzle packs are loaded from it. A fault
    /// must be a data error naming file, asset and field.
    /// </summary>
    private static FuzzTarget DataFiles()
    {
        // Sorted by ordinal name so that an index byte means the same file whatever order the
        // folder is read in. One byte can tell apart at most 256 files.
        List<DataFile> files = [.. DataFolder.ReadFiles(DataFolder.DefaultPath).Where(f => f.FileName.EndsWith(".json", StringComparison.Ordinal)).OrderBy(f => f.FileName, StringComparer.Ordinal)];
        List<byte[]> seeds = [.. files.Select((f, i) => (byte[])[(byte)i, .. Encoding.UTF8.GetBytes(f.Text)])];
        return new FuzzTarget("data-files", seeds, input =>
        {
            if (input.Length == 0) return;
            // The remainder makes any first byte valid: with 10 files, byte 23 picks index 3.
            int index = input[0] % files.Count;
            // Changes a copy of the list, so each input starts from the shipped files. A one-byte
            // input gives an empty text, and invalid UTF-8 turns into replacement characters
            // rather than an exception, leaving the loaders to judge it.
            var changed = new List<DataFile>(files) { [index] = new DataFile(files[index].FileName, Encoding.UTF8.GetString(input, 1, input.Length - 1)) };
            GameCatalog loaded = GameDataLoader.Load(changed);
            // The puzzles are loaded against the catalogue from the same changed files, which is
            // not installed, so the registries keep the shipped data for later inputs.
            PuzzleDataLoader.Load(changed, loaded);
        }, e => e is GameDataException);
    }
}
