using Vellorin.Game.Network;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Network;

/// <summary>Host and guest in one in-process room, each with its own match identity, serializers and network service.</summary>
internal sealed class MatchDevices
{
    public MatchDevices()
    {
        var hub = new InProcessRoomHub();
        Host = new Device(hub, WireFixture.Host);
        Guest = new Device(hub, WireFixture.Guest);
        Host.Network.Connect();
        Guest.Network.Connect();
        Pump();
        Host.Room.CreateRoom(null, new RoomOptions { MaxPlayers = 2, PublishUserId = true, PlayerTtlMilliseconds = 60_000 }, "Vellorin");
        Pump();
        Guest.Room.JoinRandomRoom("Vellorin", 2);
        Pump();
    }

    public Device Host { get; }

    public Device Guest { get; }

    public void Pump() => InProcessRoomHub.Pump(Host.Room, Guest.Room);

    internal sealed class Device
    {
        public Device(InProcessRoomHub hub, StaticData identity)
        {
            Identity = identity;
            Room = hub.CreateClient();
            Room.UserId = identity.allyId;
            Room.NickName = identity.allyId[..8];
            Serializers = new RegisterNetSerializers(Room, WireFixture.Params, identity, () => WireFixture.BoardSize, () => WireFixture.BoardSize);
            Network = new NetworkService(Room, identity, "1.0.0");
            Network.Enable();
            Network.AddGameEventHandler((code, data) => Received.Add((code, data)));
        }

        public StaticData Identity { get; }

        public InProcessRoomService Room { get; }

        public RegisterNetSerializers Serializers { get; }

        public NetworkService Network { get; }

        /// <summary>What the first handler saw, each with an extractor of its own that nobody has read yet past the id.</summary>
        public List<(GameEventCodes Code, EventDataExtractor Data)> Received { get; } = [];
    }
}
