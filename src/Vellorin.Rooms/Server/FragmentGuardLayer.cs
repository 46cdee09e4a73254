using System.Buffers.Binary;
using System.Net;
using LiteNetLib.Layers;

namespace Vellorin.Rooms.Server;

/// <summary>
/// Looks at every datagram before LiteNetLib does: a fragment of a frame with more fragments than the
/// server takes is dropped here and its sender reported. LiteNetLib itself would discard each such
/// fragment with a console line, keep the sender connected, and take the next frame of the same kind.
/// </summary>
internal sealed class FragmentGuardLayer(ushort maxFragments, Action<IPEndPoint> oversized) : PacketLayerBase(0)
{
    // LiteNetLib's header: the packet kind in the low five bits of the first byte and the fragment flag
    // in its high bit; a fragmented channel packet carries the fragment id, part and total after the
    // sequence number and the channel.
    private const int ChanneledProperty = 1;
    private const int PropertyMask = 0x1F;
    private const int FragmentedFlag = 0x80;
    private const int FragmentsTotalOffset = 8;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length < FragmentsTotalOffset + 2 || (data[0] & PropertyMask) != ChanneledProperty || (data[0] & FragmentedFlag) == 0)
        {
            return;
        }
        if (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(FragmentsTotalOffset)) > maxFragments)
        {
            length = 0;
            oversized(endPoint);
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
