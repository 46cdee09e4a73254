namespace Vellorin.Game.Network;

/// <summary>An event as delivered by the room service.</summary>
public sealed class RoomEvent
{
    public RoomEvent(byte code, object?[]? content, int sender)
    {
        Code = code;
        Content = content;
        Sender = sender;
    }

    public byte Code { get; }

    /// <summary>The items as raised (custom values already read back); null when the event had no content.</summary>
    public object?[]? Content { get; }

    /// <summary>Actor number of the member that raised the event, stamped by the service.</summary>
    public int Sender { get; }
}
