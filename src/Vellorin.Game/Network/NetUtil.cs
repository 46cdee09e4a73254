using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Network;

/// <summary>The sending path of match events.</summary>
public static class NetUtil
{
    /// <summary>Codes 200 and above belong to the room service.</summary>
    public static bool IsInternalServiceEvent(RoomEvent roomEvent) => roomEvent.Code >= 200;

    public static string NewEventId() => IdSource.NewId();

    /// <summary>
    /// Raises the event to every member, the sender included. Each action array among the parameters is
    /// first raised on its own as a <see cref="GameEventCodes.ServerBoardUpdate"/>, in parameter order, so
    /// every device's authoritative board has applied it before the event that carries it is handled.
    /// False when the room service refused to send (not in a room).
    /// </summary>
    public static bool SendToAll(IRoomService roomService, GameEventCodes eventCode, params object?[] eventParams)
    {
        object?[] formatted = FormatEventParams(eventParams);
        bool sent = true;
        foreach (object? parameter in formatted)
        {
            if (parameter is GameAction[] actions)
            {
                sent &= roomService.RaiseEvent((byte)GameEventCodes.ServerBoardUpdate, [NewEventId(), actions], EventTarget.All);
            }
        }
        var content = new object?[formatted.Length + 1];
        content[0] = NewEventId();
        formatted.CopyTo(content, 1);
        return roomService.RaiseEvent((byte)eventCode, content, EventTarget.All) && sent;
    }

    /// <summary>Lists become arrays of actions, an action stack the array of its actions; everything else passes unchanged.</summary>
    public static object?[] FormatEventParams(object?[] eventParams)
    {
        var formatted = new object?[eventParams.Length];
        for (int i = 0; i < eventParams.Length; i++)
        {
            formatted[i] = eventParams[i] switch
            {
                ActionStack stack => stack.Actions.ToArray(),
                System.Collections.IList list when list.GetType().IsGenericType => ToActions(list, i),
                var other => other,
            };
        }
        return formatted;
    }

    private static GameAction[] ToActions(System.Collections.IList list, int parameterIndex)
    {
        var actions = new GameAction[list.Count];
        for (int i = 0; i < actions.Length; i++)
        {
            actions[i] = list[i] as GameAction
                ?? throw new InvalidCastException("Event parameter " + parameterIndex + " is a list whose element " + i + " is not an action: " + (list[i]?.ToString() ?? "null") + ".");
        }
        return actions;
    }
}
