using Vellorin.Rooms.Client;

namespace Vellorin.LoadTool;

/// <summary>One simulated player: its client, its send schedule and what it saw arrive.</summary>
internal sealed class LoadClient
{
    public LoadClient(int index, RoomClient client)
    {
        Index = index;
        Client = client;
    }

    public int Index { get; }
    public RoomClient Client { get; }
    public bool Joined { get; set; }
    public bool Failed { get; set; }
    public long NextSendUs { get; set; }
    public int Sent { get; set; }
    /// <summary>Raises the client refused (not in the room or not connected any more).</summary>
    public int NotSent { get; set; }
    public long Received { get; set; }
    public long OutOfOrder { get; set; }
    /// <summary>Events whose content was not what was sent (wrong shape or payload length).</summary>
    public long Malformed { get; set; }
    public int PayloadBytes { get; init; }
    /// <summary>Next sequence number expected from each sender (by actor number 1 and 2).</summary>
    public int[] Expected { get; } = new int[3];
    public List<int> LatenciesUs { get; } = new(1024);
    /// <summary>When each measured event was raised (same order as <see cref="LatenciesUs"/>).</summary>
    public List<long> SentAtUs { get; } = new(1024);
}
