/*
 * Turns a board position into bytes and back; the reader compares the id in front with its own and
 * mirrors the position if they differ.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Game.Network;

/// <summary>Custom wire type 254: one board position tagged with the writer's player id (44 bytes).</summary>
public sealed class BoardPositionNetSerialization
{
    public const byte TypeCode = 254;

    public readonly NetworkParams networkParams;
    private readonly StaticData staticData;
    /// <summary>
    /// Called on each read, so mirroring uses the board size of that moment.
    /// </summary>
    private readonly Func<BoardPosition> serverBoardSize;

    /// <param name="serverBoardSize">(columns, rows) of the authoritative board, for mirroring.</param>
    public BoardPositionNetSerialization(NetworkParams networkParams, StaticData staticData, Func<BoardPosition> serverBoardSize)
    {
        this.networkParams = networkParams;
        this.staticData = staticData;
        this.serverBoardSize = serverBoardSize;
    }

    public byte[] Serialize(object obj)
    {
        if (obj is not BoardPosition position) throw new ArgumentException("No serialize method for this type: " + obj, nameof(obj));
        // 44 is a 36-byte id plus x and y at 4 bytes each.
        return new Serializer(staticData.allyId, staticData.enemyId, networkParams.GuidSize, 44).Add(position).GetBytes();
    }

    /// <summary>
    /// Throws WireFormatException when the bytes are null or end early.
    /// </summary>
    public object Deserialize(byte[] bytes) =>
        new Deserializer(bytes, serverBoardSize(), staticData.allyId, networkParams).BoardPosition();
}
