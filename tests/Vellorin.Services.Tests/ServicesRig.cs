/*
 * Starts a ServicesHost over a newly created test store and pairs it with an HttpClient aimed at
 * the host's own address, so tests reach the services through HTTP. Start is the way in, because
 * the constructor is private and needs a host that is already running. Send then issues one
 * request at a time, and Record and Event build JSON text that can serve as its body. The caller
 * disposes the rig, which closes the client and then the host.
 */
using System.Net.Http.Headers;
using System.Text;
using Vellorin.Services.Stores;

namespace Vellorin.Services.Tests;

/// <summary>The services on a free loopback port over a real store, and a client to call them.</summary>
internal sealed class ServicesRig : IAsyncDisposable
{
    /// <summary>
    /// Start puts this key in the host's options, so a test that passes it to Send as operatorKey
    /// presents the key the host was configured with.
    /// </summary>
    public const string OperatorKey = "test-operator-key";

    private ServicesRig(ServicesHost host, FakeSessions sessions)
    {
        Host = host;
        Sessions = sessions;
        // The base address is read from the host, so the host must have started first: with port 0
        // the real port is known only once it listens.
        Http = new HttpClient { BaseAddress = host.Address, Timeout = TimeSpan.FromSeconds(20) };
    }

    public ServicesHost Host { get; }
    public FakeSessions Sessions { get; }
    public HttpClient Http { get; }

    public static async Task<ServicesRig> Start(string store = "sqlite", Action<ServicesOptions>? configure = null, ISessionDirectory? directory = null)
    {
        var options = new ServicesOptions { HttpPort = 0, OperatorKey = OperatorKey, RemoteSettings = new() { ["CurrentVersion"] = "1.2.0", ["CurrentApk"] = "https://example.invalid/vellorin" } };
        // Runs after the defaults are set and before the host is built, so a test can override any
        // of them, the port and operator key included.
        configure?.Invoke(options);
        var sessions = new FakeSessions();
        // A directory given by the caller replaces the fake one in the host. Sessions still
        // returns the fake then, but the host does not consult it.
        var host = new ServicesHost(options, directory ?? sessions, TestStores.Create(store));
        await host.StartAsync();
        return new ServicesRig(host, sessions);
    }

    public async Task<HttpResponseMessage> Send(HttpMethod method, string path, string? body = null, string? user = null, string? token = null, string? operatorKey = null)
    {
        // The request and its content are disposed on return, while the response passes to the
        // caller. SendAsync has buffered the response body by then, so it can still be read.
        using var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        if (user is not null) request.Headers.Add(ServicesHost.UserHeader, user);
        if (token is not null) request.Headers.Add(ServicesHost.TokenHeader, token);
        if (operatorKey is not null) request.Headers.Add(ServicesHost.OperatorHeader, operatorKey);
        return await Http.SendAsync(request);
    }

    /// <summary>A well-formed record of a one-turn game between the two users.</summary>
    public static string Record(string gameId, string user1, string user2, string extra = "") => $$"""
        { "GameId": "{{gameId}}", "GameVersion": "1.0.0", "Timestamp": "25/12/2026 14:00:00",
          "UserId1": "{{user1}}", "UserId2": "{{user2}}", "Username1": "Ana", "Username2": "Bo",
          "HeroId1": "h1", "HeroId2": "h2", "HeroName1": "Brasseur", "HeroName2": "Coryphée",
          "User1Won": true, "User2Won": false{{extra}},
          "Turns": [ { "TurnId": 1,
            "AttackerTurn": { "UserId": "{{user1}}", "Username": "Ana", "Died": false, "Hand": [{ "UnitId": "u", "UnitName": "Pikeman" }],
              "Recruits": [{ "UnitId": "u", "UnitName": "Pikeman", "PositionX": 0, "PositionY": 1 }], "Fusions": [], "Withdrawals": [], "Units": [], "PickedHeroPowers": null },
            "DefenderTurn": { "UserId": "{{user2}}", "Username": "Bo", "Died": true, "Hand": [], "Recruits": [], "Fusions": [], "Withdrawals": [], "Units": [],
              "PickedHeroPowers": { "HeroPowerId": "p", "HeroPowerName": "Gift", "Tier": 1, "MaxNumberOfPicks": 1, "PickNumber": 1 } } } ] }
        """;

    /// <summary>
    /// The parameters text goes in unquoted, so it must itself be valid JSON, while name and user
    /// are placed between quotes without escaping. With no time given, the event is stamped with
    /// the current UTC time.
    /// </summary>
    public static string Event(string name, string user, string parameters = "{}", DateTimeOffset? time = null) =>
        $$"""{ "name": "{{name}}", "userId": "{{user}}", "time": "{{(time ?? DateTimeOffset.UtcNow):O}}", "parameters": {{parameters}} }""";

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its connections are closed before the host shuts down.
        Http.Dispose();
        await Host.DisposeAsync();
    }
}
