using MessagePack;

namespace Vellorin.Rooms.Wire;

/// <summary>MessagePack settings for everything read off the network.</summary>
public static class WireOptions
{
    /// <summary>
    /// Content is at most an array of arrays, frames add two levels: a small depth
    /// stops deeply nested input from exhausting the stack.
    /// </summary>
    public const int MaximumDepth = 8;

    public static readonly MessagePackSerializerOptions Untrusted = MessagePackSerializerOptions.Standard
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(MaximumDepth))
        .WithCompression(MessagePackCompression.None);
}
