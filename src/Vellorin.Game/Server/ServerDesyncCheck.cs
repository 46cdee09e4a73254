using System.Globalization;
using System.Text.Json;
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Server;

/// <summary>
/// Keeps the two devices' authoritative boards provably alike. After each authoritative event it has taken in,
/// the host sends the hash of its board; every other device compares it with the hash of its own board after
/// the same event. A difference is a desync: it is logged, a report (both hashes, the event history, the data
/// catalogue's version, the build) is written to the data folder, and <see cref="Detected"/> lets the match tell
/// the player, once per match, instead of playing on silently wrong.
/// </summary>
public sealed class ServerDesyncCheck : ServerComponent
{
    public const string FolderName = "desync";
    private const int KeptHashes = 256;
    private static readonly JsonSerializerOptions ReportOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, string> hashAfter = new(StringComparer.Ordinal);
    private readonly Queue<string> order = new();
    private GameEventHandler? subscription;

    /// <summary>Raised once, with the report's path (null when it could not be written).</summary>
    public event Action<string?>? Detected;

    public bool IsDesynced { get; private set; }

    /// <summary>How many of the host's hashes this device has checked.</summary>
    public int Compared { get; private set; }

    protected override void Start()
    {
        subscription = OnGameEvent;
        Match.Network.AddGameEventHandler(subscription);
    }

    protected override void OnDestroy()
    {
        if (subscription is not null) Match.Network.RemoveGameEventHandler(subscription);
        subscription = null;
    }

    /// <summary>The hash of this device's authoritative board now.</summary>
    public string CurrentHash() => BoardHash.Of(Sibling<ServerBoard>().Logic.BoardState, StaticData);

    private void OnGameEvent(GameEventCodes code, EventDataExtractor data)
    {
        if (code == GameEventCodes.ServerBoardHash)
        {
            Compare(data);
            return;
        }
        if (!GameEventCodesUtil.IsServerEvent(code) || code == GameEventCodes.ServerBoardUpdate) return;
        // An event held back (a rejoin in progress) is not in yet: no hash for it.
        if (!Sibling<ServerEventsHandler>().HasHandled(data.EventId) || hashAfter.ContainsKey(data.EventId)) return;
        string hash = CurrentHash();
        hashAfter[data.EventId] = hash;
        order.Enqueue(data.EventId);
        while (order.Count > KeptHashes) hashAfter.Remove(order.Dequeue());
        if (IsHost()) Match.Network.RoomService.RaiseEvent((byte)GameEventCodes.ServerBoardHash, [NetUtil.NewEventId(), data.EventId, hash], EventTarget.All);
    }

    private void Compare(EventDataExtractor data)
    {
        if (IsHost() || IsDesynced) return;
        if (!Sibling<ServerEventsHandler>().IsFromHost(data.SenderActorNumber)) return;
        string? eventId = data.GetString();
        string? hostHash = data.GetString();
        if (eventId is null || hostHash is null || !hashAfter.TryGetValue(eventId, out string? mine)) return;
        Compared++;
        if (mine == hostHash) return;
        IsDesynced = true;
        Log.Error($"Desync after event {eventId}: the host's board hash is {hostHash}, this device's is {mine}.");
        Detected?.Invoke(WriteReport(eventId, hostHash, mine));
    }

    private string? WriteReport(string eventId, string hostHash, string localHash)
    {
        try
        {
            string folder = Path.Combine(PersistentDataFolder.Path, FolderName);
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "desync-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + eventId[..8] + ".json");
            var report = new
            {
                eventId,
                hostHash,
                localHash,
                catalogVersion = Data.CatalogVersion.Current,
                build = Services.BuildInfo.Version,
                debugBuild = Services.BuildInfo.IsDebugBuild,
                allyId = StaticData.allyId,
                enemyId = StaticData.enemyId,
                writtenAt = DateTimeOffset.UtcNow,
                board = BoardSnapshotText(),
                history = Sibling<ServerRecovery>().eventsHistory.Select(e => new { e.id, code = e.code.ToString() }),
            };
            File.WriteAllText(path, JsonSerializer.Serialize(report, ReportOptions));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The desync report could not be written: " + e.Message);
            return null;
        }
    }

    private List<string> BoardSnapshotText() =>
        [.. Sibling<ServerBoard>().Logic.BoardState.GetUnits().Select(u => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} ({3},{4}) L{5} {6}/{7}", u.SummonId, u.UnitId, u.Faction, u.Position.x, u.Position.y, u.Level, u.FullAttack, u.FullHealth))];
}
