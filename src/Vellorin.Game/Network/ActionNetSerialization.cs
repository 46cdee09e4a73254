using System.Reflection;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Network;

/// <summary>
/// Custom wire type 255: one action as its type field (the class name padded with blanks) followed by
/// its fields (<see cref="ActionWireLayouts"/>). Written with this device's player ids, read back from
/// this device's point of view with the size of the board the actions will be played on.
/// </summary>
public sealed class ActionNetSerialization
{
    public const byte TypeCode = 255;

    private static readonly Lazy<IReadOnlyList<Type>> AllActionClasses = new(() => FindActionClasses(typeof(GameAction).Assembly));

    public readonly NetworkParams networkParams;

    /// <summary>Class → padded name.</summary>
    public Dictionary<Type, string>? actionTypeIds;

    /// <summary>Padded name → class.</summary>
    public Dictionary<string, Type>? actionTypes;

    private readonly StaticData staticData;
    private readonly Func<BoardPosition> boardSize;
    private readonly Dictionary<Type, ActionLayout> layouts;

    /// <param name="boardSize">(columns, rows) of the board the read actions are played on; (0, 0) while there is none.</param>
    public ActionNetSerialization(NetworkParams networkParams, StaticData staticData, Func<BoardPosition> boardSize)
    {
        this.networkParams = networkParams;
        this.staticData = staticData;
        this.boardSize = boardSize;
        layouts = ActionWireLayouts.All.ToDictionary(l => l.Type);
        SetUpActionTypesForSerialization();
    }

    /// <summary>Every class of the rules that derives from <see cref="GameAction"/>, abstract ones included.</summary>
    public static IReadOnlyList<Type> ActionClasses => AllActionClasses.Value;

    /// <summary>
    /// Whether the class travels with a layout of its own: every concrete class that no other action class
    /// derives from. A base such as <c>HeroPowerAction</c> has a type id but no layout.
    /// </summary>
    public static bool NeedsLayout(Type type) => !type.IsAbstract && !ActionClasses.Any(other => other.BaseType == type);

    public static IReadOnlyList<Type> FindActionClasses(Assembly assembly) =>
        assembly.GetTypes().Where(t => t.IsClass && t != typeof(GameAction) && typeof(GameAction).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal).ToList();

    public void SetUpActionTypesForSerialization()
    {
        if (actionTypeIds != null && actionTypes != null) return;
        var ids = new Dictionary<Type, string>();
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Type type in ActionClasses)
        {
            if (type.Name.Length > networkParams.HeroPowerIdSize)
            {
                throw new InvalidOperationException("Action class " + type.Name + " is longer than the action type field (" + networkParams.HeroPowerIdSize + " characters); raise HeroPowerIdSize on every device.");
            }
            string padded = type.Name.PadRight(networkParams.HeroPowerIdSize, ' ');
            if (!types.TryAdd(padded, type)) throw new InvalidOperationException("Two action classes are named " + type.Name + ".");
            ids[type] = padded;
        }
        actionTypeIds = ids;
        actionTypes = types;
    }

    public byte[] Serialize(object obj)
    {
        if (obj is not GameAction action || !layouts.TryGetValue(obj.GetType(), out ActionLayout? layout) || !actionTypeIds!.TryGetValue(obj.GetType(), out string? typeId))
        {
            throw new ArgumentException("No serialize method for this type: " + obj, nameof(obj));
        }
        var serializer = NewSerializer();
        serializer.AddActionType(typeId);
        layout.Write(serializer, action);
        return serializer.GetBytes();
    }

    public GameAction Deserialize(byte[] bytes)
    {
        var deserializer = new Deserializer(bytes, boardSize(), staticData.allyId, networkParams);
        string typeId = deserializer.HeroPowerId();
        if (!actionTypes!.TryGetValue(typeId, out Type? type))
        {
            throw new WireFormatException("Unknown action type id \"" + Deserializer.Printable(typeId).TrimEnd() + "\".");
        }
        if (!layouts.TryGetValue(type, out ActionLayout? layout))
        {
            throw new WireFormatException("No deserialize method for action type id " + typeId.TrimEnd());
        }
        return WireFormatGuard.Read(() => layout.Read(deserializer), type.Name);
    }

    public void SerializeSummonUnitAction(Serializer serializer, SummonUnitAction action) => ActionWireLayouts.WriteSummonBody(serializer, action);

    public SummonUnitAction DeserializeSummonUnitAction(Deserializer deserializer) => ActionWireLayouts.ReadSummonBody(deserializer);

    // Most actions fit in the type field and a few ids; longer ones grow the buffer.
    private Serializer NewSerializer() => new(staticData.allyId, staticData.enemyId, networkParams.GuidSize, networkParams.HeroPowerIdSize + 3 * networkParams.GuidSize);
}
