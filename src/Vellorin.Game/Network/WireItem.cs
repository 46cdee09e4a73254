namespace Vellorin.Game.Network;

/// <summary>One event content item on its way through the in-process hub, custom values already turned into bytes.</summary>
internal abstract class WireItem
{
    public sealed class Plain(object? value) : WireItem
    {
        public object? Value { get; } = value;
    }

    public sealed class Custom(byte code, byte[] bytes) : WireItem
    {
        public byte Code { get; } = code;
        public byte[] Bytes { get; } = bytes;
    }

    public sealed class CustomArray(byte code, byte[][] elements) : WireItem
    {
        public byte Code { get; } = code;
        public byte[][] Elements { get; } = elements;
    }
}
