/*
 * Ties the HTTP services to a real room server on the loopback address. Two clients connect and
 * share a room, then the same match record is sent with different pairs of user and token. The
 * host leaves at the end, and its old token must stop working.
 */
using System.Diagnostics;
using System.Net;
using Vellorin.Rooms;
using Vellorin.Rooms.Client;
using Vellorin.Rooms.Server;

namespace Vellorin.Services.Tests;

/// <summary>The services beside a real room server: the join token of a connected client opens writes, and closes them when it leaves.</summary>
public class LiveSessionTests
{
    private const string Game = "2f8fad5b-d9cb-469f-a165-70867728950e";
    private const string Ana = "a0000000-0000-4000-8000-00000000000a";
    private const string Bo = "b0000000-0000-4000-8000-00000000000b";

    [Fact]
    public async Task A_joined_hosts_token_records_its_match_and_stops_working_once_it_leaves()
    {
        using var server = new RoomServerHost(new RoomServerOptions { AcceptedVersions = ["t1"] });
        // Port 0 lets the system choose a free port, which the clients then read from server.Port.
        server.Start(0);
        using var host = NewClient(Ana);
        using var guest = NewClient(Bo);
        Assert.True(host.Connect("127.0.0.1", server.Port));
        Assert.True(guest.Connect("127.0.0.1", server.Port));
        Pump(() => host.IsConnected && guest.IsConnected, host, guest);
        host.CreateRoom("Vellorin", "4242", new RoomOptions { MaxPlayers = 2 });
        Pump(() => host.InRoom, host, guest);
        guest.JoinRoom("4242");
        Pump(() => guest.InRoom && host.PlayerListOthers.Length == 1, host, guest);

        await using ServicesRig rig = await ServicesRig.Start(directory: new RoomSessionDirectory(server));
        string record = ServicesRig.Record(Game, Ana, Bo);
        // Bo's session is valid but he is not the host, hence 403; on the next line Ana's id comes
        // with Bo's token, a pair that matches no member, hence 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await rig.Send(HttpMethod.Put, $"documents/games/{Game}", record, Bo, guest.SessionToken)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await rig.Send(HttpMethod.Put, $"documents/games/{Game}", record, Ana, guest.SessionToken)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await rig.Send(HttpMethod.Put, $"documents/games/{Game}", record, Ana, host.SessionToken)).StatusCode);

        // Kept before leaving, because both the wait and the last request need the token of the
        // ended session.
        string token = host.SessionToken!;
        host.LeaveRoom();
        // The client forgets the room at once; the server only once the leave has reached it.
        Pump(() => !host.InRoom && server.Inspect(core => core.FindMember(Ana, token)) is not { IsActive: true }, host, guest);
        Assert.Equal(HttpStatusCode.Unauthorized, (await rig.Send(HttpMethod.Post, "analytics/events", ServicesRig.Event("win", Ana), Ana, token)).StatusCode);
    }

    private static RoomClient NewClient(string user)
    {
        var client = new RoomClient("t1");
        client.SetLocalPlayer("player", user);
        return client;
    }

    /// <summary>
    /// Services the given clients in turn until the condition holds, so pass every client whose
    /// progress the condition depends on. It fails after ten seconds instead of hanging.
    /// </summary>
    private static void Pump(Func<bool> until, params RoomClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            foreach (RoomClient c in clients) c.Service();
            Assert.True(watch.ElapsedMilliseconds < 10_000, "timed out");
            Thread.Sleep(2);
        }
    }
}
