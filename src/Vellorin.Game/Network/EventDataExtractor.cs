using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Network;

/// <summary>
/// Reads the items of one event in order, each as the type its handler expects. Every handler gets its
/// own extractor, so each reads from its own cursor. Errors: <see cref="EventDataException"/> past the
/// last item, <see cref="InvalidCastException"/> for an item of another type, and the player-id error
/// of <see cref="StaticData.GetPlayerFaction"/> for an id of neither player.
/// </summary>
public sealed class EventDataExtractor
{
    public readonly object?[]? data;
    public readonly int numberOfEntries;
    public int cursor;
    private readonly StaticData staticData;

    /// <summary>Reads item 0, the event id, at once.</summary>
    public EventDataExtractor(RoomEvent roomEvent, StaticData staticData)
    {
        this.staticData = staticData;
        Code = GameEventCodesUtil.Parse(roomEvent.Code);
        SenderActorNumber = roomEvent.Sender;
        data = roomEvent.Content;
        numberOfEntries = data?.Length ?? 0;
        cursor = 0;
        EventId = GetString() ?? throw new InvalidCastException("Event " + Code + " has no event id: item 0 is null.");
    }

    public string EventId { get; }

    public GameEventCodes Code { get; }

    /// <summary>Actor number of the member that raised the event, as stamped by the room service.</summary>
    public int SenderActorNumber { get; }

    public object? PullNextData()
    {
        if (data == null || cursor >= numberOfEntries)
        {
            throw new EventDataException("No entries left to read in event " + Code + " (" + numberOfEntries + " entries, reading entry " + cursor + ").");
        }
        return data[cursor++];
    }

    /// <summary>A string item; null items read as null.</summary>
    public string? GetString() => Pull<string>("a string", allowNull: true);

    public int GetInt() => Pull<int>("an int", allowNull: false);

    public bool GetBool() => Pull<bool>("a bool", allowNull: false);

    public BoardPosition GetPosition() => Pull<BoardPosition>("a board position", allowNull: false);

    /// <summary>A unit, or null.</summary>
    public UnitLogic? GetUnitLogic() => Pull<UnitLogic>("a unit", allowNull: true);

    /// <summary>An array of actions, copied into a new list.</summary>
    public List<GameAction> GetActions() => [.. Pull<GameAction[]>("an array of actions", allowNull: false)!];

    /// <summary>A player id, as the faction it has on this device.</summary>
    public Factions GetFaction()
    {
        string? playerId = GetString();
        return playerId == null ? throw new ArgumentException("Unknown player id .") : staticData.GetPlayerFaction(playerId);
    }

    private T? Pull<T>(string expected, bool allowNull)
    {
        int index = cursor;
        object? item = PullNextData();
        return item switch
        {
            T value => value,
            null when allowNull => default,
            _ => throw new InvalidCastException("Event " + Code + " item " + index + " is " + (item == null ? "null" : "a " + item.GetType().Name) + ", expected " + expected + "."),
        };
    }
}
