namespace Vellorin.Game.Network;

/// <summary>An event read past its last item: its content is shorter than its handler expects.</summary>
public sealed class EventDataException : Exception
{
    public EventDataException(string message) : base(message) { }

    public EventDataException(string message, Exception innerException) : base(message, innerException) { }
}
