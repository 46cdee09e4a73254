using Vellorin.Rules.Model;

namespace Vellorin.Game.Network;

/// <summary>Custom wire type 253: a bool (a unit follows or not), then the unit (176 bytes with a unit, 4 for null).</summary>
public sealed class UnitLogicNetSerialization
{
    public const byte TypeCode = 253;

    public readonly NetworkParams networkParams;
    private readonly StaticData staticData;
    private readonly Func<BoardPosition> boardSize;

    /// <param name="boardSize">(columns, rows) of the board the unit is shown on; (0, 0) while there is none.</param>
    public UnitLogicNetSerialization(NetworkParams networkParams, StaticData staticData, Func<BoardPosition> boardSize)
    {
        this.networkParams = networkParams;
        this.staticData = staticData;
        this.boardSize = boardSize;
    }

    public byte[] Serialize(object? obj)
    {
        var serializer = new Serializer(staticData.allyId, staticData.enemyId, networkParams.GuidSize, 4 + Deserializer.UnitBlockSize);
        switch (obj)
        {
            case null:
                serializer.Add(false);
                break;
            case UnitLogic unit:
                serializer.Add(true).Add(unit);
                break;
            default:
                throw new ArgumentException("No serialize method for this type: " + obj, nameof(obj));
        }
        return serializer.GetBytes();
    }

    public UnitLogic? Deserialize(byte[] bytes)
    {
        var deserializer = new Deserializer(bytes, boardSize(), staticData.allyId, networkParams);
        return deserializer.Bool() ? WireFormatGuard.Read(deserializer.UnitLogic, nameof(UnitLogic)) : null;
    }
}
