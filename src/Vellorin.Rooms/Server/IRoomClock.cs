namespace Vellorin.Rooms.Server;

/// <summary>The time the server core runs on, in milliseconds from any fixed origin.</summary>
public interface IRoomClock
{
    long NowMs { get; }
}
