namespace Vellorin.Game.Network;

/// <summary>
/// A block of bytes from the other device that cannot be read as the value it claims to be: too short,
/// a negative or impossible count, an unknown action type, a data id this device does not know.
/// The only exception the wire readers let out.
/// </summary>
public sealed class WireFormatException : Exception
{
    public WireFormatException(string message) : base(message) { }

    public WireFormatException(string message, Exception innerException) : base(message, innerException) { }
}
