/*
 * Exercises the services over HTTP: match records, analytics events, operator reads, rate limits
 * and remote settings. Each test starts its own ServicesRig and, where it writes, first registers
 * the sessions that user and token must match. Writes are judged by that session, while reads of
 * records and counts need the operator key. The refusal tests check the status code, and those for
 * forged records and bad events also read the store back to show that nothing was kept. Two tests
 * run once for each kind of store in TestStores.
 */
using System.Net;
using System.Text.Json;

namespace Vellorin.Services.Tests;

public class ServicesEndpointTests
{
    /// <summary>
    /// The id used both in the path and in the record body; the two have to agree for a write to be
    /// accepted.
    /// </summary>
    private const string Game = "0f8fad5b-d9cb-469f-a165-70867728950e";

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task The_host_of_a_match_records_it_and_the_operator_reads_it_back(string store)
    {
        await using ServicesRig rig = await ServicesRig.Start(store);
        // Ana is active, is the host, and shares her room with bo, the other player in the record:
        // together these allow the write.
        rig.Sessions.Add("ana", "tok-a", "4242", master: true, active: true, "ana", "bo");
        string record = ServicesRig.Record(Game, "ana", "bo");

        using HttpResponseMessage put = await rig.Send(HttpMethod.Put, $"documents/games/{Game}", record, "ana", "tok-a");
        Assert.Equal(HttpStatusCode.NoContent, put.StatusCode);
        using HttpResponseMessage again = await rig.Send(HttpMethod.Put, $"documents/games/{Game}", record.Replace("\"User1Won\": true", "\"User1Won\": false", StringComparison.Ordinal), "ana", "tok-a");
        // A second write to the same id is accepted too. It flips User1Won, so the read below can
        // tell which version was kept.
        Assert.Equal(HttpStatusCode.NoContent, again.StatusCode);

        using HttpResponseMessage get = await rig.Send(HttpMethod.Get, $"documents/games/{Game}", operatorKey: ServicesRig.OperatorKey);
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        using JsonDocument doc = JsonDocument.Parse(await get.Content.ReadAsStringAsync());
        Assert.False(doc.RootElement.GetProperty("User1Won").GetBoolean()); // replaced, not added
        // The accented letter shows that the text survives the trip through request, store and
        // response as UTF-8.
        Assert.Equal("Coryphée", doc.RootElement.GetProperty("HeroName2").GetString());

        using HttpResponseMessage list = await rig.Send(HttpMethod.Get, "documents/games?limit=10", operatorKey: ServicesRig.OperatorKey);
        using JsonDocument page = JsonDocument.Parse(await list.Content.ReadAsStringAsync());
        Assert.Equal(Game, page.RootElement.GetProperty("documents")[0].GetProperty("id").GetString());
    }

    /// <summary>
    /// The status tells how far a request got: 401 when user and token match no active member, 403
    /// when the member may not write this record, 404 for the collection and 400 for the id.
    /// </summary>
    public static TheoryData<string, string, string?, string?, HttpStatusCode> ForgedWrites() => new()
    {
        // what, path, user, token, status
        { "no token", $"documents/games/{Game}", null, null, HttpStatusCode.Unauthorized },
        { "a token nobody holds", $"documents/games/{Game}", "ana", "guess", HttpStatusCode.Unauthorized },
        { "a dropped member's token", $"documents/games/{Game}", "cid", "tok-c", HttpStatusCode.Unauthorized },
        { "another room's token", $"documents/games/{Game}", "eve", "tok-e", HttpStatusCode.Forbidden },
        { "the other player, not the host", $"documents/games/{Game}", "bo", "tok-b", HttpStatusCode.Forbidden },
        { "an unknown collection", $"documents/users/{Game}", "ana", "tok-a", HttpStatusCode.NotFound },
        { "an id with a path in it", "documents/games/..%2F..%2Fetc", "ana", "tok-a", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(ForgedWrites))]
    public async Task Forged_record_writes_are_refused_and_store_nothing(string what, string path, string? user, string? token, HttpStatusCode status)
    {
        await using ServicesRig rig = await ServicesRig.Start();
        rig.Sessions.Add("ana", "tok-a", "4242", master: true, active: true, "ana", "bo");
        rig.Sessions.Add("bo", "tok-b", "4242", master: false, active: true, "ana", "bo");
        // Still marked as host but no longer active, so the refusal must come from the active
        // flag.
        rig.Sessions.Add("cid", "tok-c", "4242", master: true, active: false, "ana", "bo", "cid");
        // Host of a different room: she is a valid member, but her record names ana, who is not in
        // room 7.
        rig.Sessions.Add("eve", "tok-e", "7", master: true, active: true, "eve", "zed");
        // Puts the sender first in the record with another player as opponent, so bo and eve are
        // not refused merely for being absent from it. A request without a user gets the ordinary
        // ana and bo record.
        string record = ServicesRig.Record(Game, user ?? "ana", user == "ana" || user is null ? "bo" : "ana");

        using HttpResponseMessage response = await rig.Send(HttpMethod.Put, path, record, user, token);
        // Assert.True is used for its message: it names the failing row, which a plain comparison
        // of status codes would not.
        Assert.True(status == response.StatusCode, $"{what}: got {(int)response.StatusCode}");
        using HttpResponseMessage stored = await rig.Send(HttpMethod.Get, $"documents/games/{Game}", operatorKey: ServicesRig.OperatorKey);
        // A refusal must also leave no trace, so the operator's read of the valid game id has to
        // find nothing.
        Assert.Equal(HttpStatusCode.NotFound, stored.StatusCode);
    }

    /// <summary>
    /// Several rows damage a valid record with Replace, which does nothing when the text is not
    /// found. Their search strings must therefore follow the exact spacing of ServicesRig.Record,
    /// or the row would send a valid record.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> MalformedRecords() => new()
    {
        { "not JSON", "{\"GameId\": ", HttpStatusCode.BadRequest },
        { "an array", "[1, 2]", HttpStatusCode.BadRequest },
        { "a field of the wrong type", ServicesRig.Record(Game, "ana", "bo").Replace("\"User1Won\": true", "\"User1Won\": \"yes\"", StringComparison.Ordinal), HttpStatusCode.BadRequest },
        { "an unknown field", ServicesRig.Record(Game, "ana", "bo", ", \"Admin\": true"), HttpStatusCode.BadRequest },
        { "a field missing", ServicesRig.Record(Game, "ana", "bo").Replace("\"GameVersion\": \"1.0.0\",", "", StringComparison.Ordinal), HttpStatusCode.BadRequest },
        { "a nested object in a list", ServicesRig.Record(Game, "ana", "bo").Replace("\"Hand\": [{ \"UnitId\": \"u\", \"UnitName\": \"Pikeman\" }]", "\"Hand\": [{ \"UnitId\": { \"x\": 1 } }]", StringComparison.Ordinal), HttpStatusCode.BadRequest },
        { "another game's id", ServicesRig.Record("1f8fad5b-d9cb-469f-a165-70867728950e", "ana", "bo"), HttpStatusCode.BadRequest },
        { "too deep", new string('[', 40) + new string(']', 40), HttpStatusCode.BadRequest },
        { "oversized", ServicesRig.Record(Game, "ana", "bo").Replace("\"GameVersion\": \"1.0.0\"", "\"GameVersion\": \"" + new string('x', 300_000) + "\"", StringComparison.Ordinal), HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(MalformedRecords))]
    public async Task Malformed_or_oversized_records_get_a_clear_4xx(string what, string body, HttpStatusCode status)
    {
        await using ServicesRig rig = await ServicesRig.Start();
        // The sender is fully entitled to write, so a refusal can come only from the body.
        rig.Sessions.Add("ana", "tok-a", "4242", master: true, active: true, "ana", "bo");
        using HttpResponseMessage response = await rig.Send(HttpMethod.Put, $"documents/games/{Game}", body, "ana", "tok-a");
        Assert.True(status == response.StatusCode, $"{what}: got {(int)response.StatusCode}");
        // An oversized body is checked by its status alone; the other refusals must also carry a
        // JSON object with a non-empty error text.
        if (status != HttpStatusCode.RequestEntityTooLarge)
        {
            using JsonDocument error = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            Assert.False(string.IsNullOrEmpty(error.RootElement.GetProperty("error").GetString()));
        }
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Events_from_live_players_are_counted_by_name_and_day_and_bad_ones_refused(string store)
    {
        await using ServicesRig rig = await ServicesRig.Start(store);
        rig.Sessions.Add("ana", "tok-a", "4242", master: true, active: true, "ana", "bo");
        // Bo is not the host: sending events takes an active session, not the host role that match
        // records need.
        rig.Sessions.Add("bo", "tok-b", "4242", master: false, active: true, "ana", "bo");
        // The three accepted events make up the expected totals: win from ana and from bo,
        // debug_win once from bo.
        Assert.Equal(HttpStatusCode.NoContent, (await rig.Send(HttpMethod.Post, "analytics/events", ServicesRig.Event("win", "ana", """{"heroName": "Brasseur", "turn": 7}"""), "ana", "tok-a")).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await rig.Send(HttpMethod.Post, "analytics/events", ServicesRig.Event("debug_win", "bo"), "bo", "tok-b")).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await rig.Send(HttpMethod.Post, "analytics/events", ServicesRig.Event("win", "bo"), "bo", "tok-b")).StatusCode);

        (string What, string Body, string? User, string? Token, HttpStatusCode Status)[] refused =
        [
            ("no token", ServicesRig.Event("win", "ana"), null, null, HttpStatusCode.Unauthorized),
            ("someone else's user id", ServicesRig.Event("win", "bo"), "ana", "tok-a", HttpStatusCode.BadRequest),
            ("a name with spaces", ServicesRig.Event("win now", "ana"), "ana", "tok-a", HttpStatusCode.BadRequest),
            ("a nested parameter", ServicesRig.Event("win", "ana", """{"x": {"y": 1}}"""), "ana", "tok-a", HttpStatusCode.BadRequest),
            ("a time far away", ServicesRig.Event("win", "ana", time: DateTimeOffset.UtcNow.AddYears(-3)), "ana", "tok-a", HttpStatusCode.BadRequest),
            ("an unknown field", """{ "name": "win", "userId": "ana", "time": "2026-12-25T10:00:00Z", "sql": "x" }""", "ana", "tok-a", HttpStatusCode.BadRequest),
            ("oversized", ServicesRig.Event("win", "ana", "{\"x\": \"" + new string('y', 9000) + "\"}"), "ana", "tok-a", HttpStatusCode.RequestEntityTooLarge),
        ];
        // Most of these bodies use the name win, so one that was stored despite its refusal would
        // raise a count checked below.
        foreach (var r in refused)
        {
            using HttpResponseMessage response = await rig.Send(HttpMethod.Post, "analytics/events", r.Body, r.User, r.Token);
            Assert.True(r.Status == response.StatusCode, $"{r.What}: got {(int)response.StatusCode}");
        }

        // Days are counted in UTC, and the invariant culture keeps the date in the form the query
        // expects on any machine.
        string today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        using HttpResponseMessage counts = await rig.Send(HttpMethod.Get, $"analytics/counts?from={today}&to={today}", operatorKey: ServicesRig.OperatorKey);
        // Compared as exact text, which also fixes the order by name, the property order and the
        // compact form. TODAY is a placeholder, because the raw string is not interpolated.
        Assert.Equal("""[{"name":"debug_win","day":"TODAY","count":1},{"name":"win","day":"TODAY","count":2}]""".Replace("TODAY", today, StringComparison.Ordinal), await counts.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Reads_need_the_operator_key_and_a_server_without_one_reads_nothing()
    {
        await using ServicesRig rig = await ServicesRig.Start();
        // A missing key and a wrong key get the same 401, for records, counts and status alike.
        Assert.Equal(HttpStatusCode.Unauthorized, (await rig.Send(HttpMethod.Get, $"documents/games/{Game}")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await rig.Send(HttpMethod.Get, "analytics/counts", operatorKey: "wrong")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await rig.Send(HttpMethod.Get, "operator/status")).StatusCode);

        // With no operator key configured the answer is 403 instead of 401: reads are closed on
        // this server, and there is no key that would open them.
        await using ServicesRig keyless = await ServicesRig.Start(configure: o => o.OperatorKey = "");
        Assert.Equal(HttpStatusCode.Forbidden, (await keyless.Send(HttpMethod.Get, "documents/games", operatorKey: "")).StatusCode);
    }

    [Fact]
    public async Task Writes_beyond_a_users_rate_are_refused()
    {
        // A burst of 3 with 1 more per second: six quick posts use up the allowance after about
        // three.
        await using ServicesRig rig = await ServicesRig.Start(configure: o => { o.WritesPerSecond = 1; o.WriteBurst = 3; });
        rig.Sessions.Add("ana", "tok-a", "4242", master: true, active: true, "ana", "bo");
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++) statuses.Add((await rig.Send(HttpMethod.Post, "analytics/events", ServicesRig.Event("hero", "ana"), "ana", "tok-a")).StatusCode);
        // Only the first post is sure to pass and at least one must be refused. The exact number
        // is left open, because a slow run gains allowance between posts.
        Assert.Equal(HttpStatusCode.NoContent, statuses[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
    }

    [Fact]
    public async Task Remote_settings_are_served_with_a_stamp_that_follows_their_values()
    {
        await using ServicesRig rig = await ServicesRig.Start();
        using JsonDocument settings = JsonDocument.Parse(await rig.Http.GetStringAsync("settings"));
        Assert.Equal("1.2.0", settings.RootElement.GetProperty("values").GetProperty("CurrentVersion").GetString());
        // The stamp is compared as an opaque string; what counts is whether it changes with the
        // values.
        string stamp = settings.RootElement.GetProperty("version").GetString()!;
        // Other values must give another stamp, so a client can notice a change by comparing
        // stamps.
        Assert.NotEqual(stamp, JsonDocument.Parse(ServicesHost.RemoteSettingsJson(new() { ["CurrentVersion"] = "1.3" })).RootElement.GetProperty("version").GetString());
        // Computed directly from the same values the rig serves, the stamp must come out equal, so
        // it does not depend on the running host or the moment of the call. If the rig's settings
        // change, this list has to change with them.
        Assert.Equal(stamp, JsonDocument.Parse(ServicesHost.RemoteSettingsJson(new() { ["CurrentApk"] = "https://example.invalid/vellorin", ["CurrentVersion"] = "1.2.0" })).RootElement.GetProperty("version").GetString());
    }
}
