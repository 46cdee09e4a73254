namespace Vellorin.Rooms.Wire;

/// <summary>A frame or event content that does not have the expected shape.</summary>
public sealed class WireFormatException : Exception
{
    public WireFormatException(string message) : base(message) { }
    public WireFormatException(string message, Exception inner) : base(message, inner) { }
    public WireFormatException() { }
}
