using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Network;

/// <summary>Registers the game's three custom value types with the room service of this device.</summary>
public sealed class RegisterNetSerializers
{
    public readonly ActionNetSerialization actionSerialization;
    public readonly BoardPositionNetSerialization boardPositionSerialization;
    public readonly UnitLogicNetSerialization unitLogicSerialization;

    /// <param name="clientBoardSize">Size of the displayed board: actions and units are mirrored with it.</param>
    /// <param name="serverBoardSize">Size of the authoritative board: lone positions are mirrored with it.</param>
    public RegisterNetSerializers(IRoomService roomService, NetworkParams networkParams, StaticData staticData, Func<BoardPosition> clientBoardSize, Func<BoardPosition> serverBoardSize)
    {
        actionSerialization = new ActionNetSerialization(networkParams, staticData, clientBoardSize);
        boardPositionSerialization = new BoardPositionNetSerialization(networkParams, staticData, serverBoardSize);
        unitLogicSerialization = new UnitLogicNetSerialization(networkParams, staticData, clientBoardSize);
        roomService.RegisterCustomType(typeof(GameAction), ActionNetSerialization.TypeCode, actionSerialization.Serialize, actionSerialization.Deserialize);
        roomService.RegisterCustomType(typeof(BoardPosition), BoardPositionNetSerialization.TypeCode, boardPositionSerialization.Serialize, boardPositionSerialization.Deserialize);
        roomService.RegisterCustomType(typeof(UnitLogic), UnitLogicNetSerialization.TypeCode, unitLogicSerialization.Serialize, unitLogicSerialization.Deserialize);
    }
}
