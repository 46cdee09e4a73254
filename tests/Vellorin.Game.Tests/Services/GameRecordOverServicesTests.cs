/*
 * Plays a whole online match between two scripted devices, with the records saved through the real
 * services, and reads the stored document back over HTTP. TeeRecord passes each call to the record
 * under test and to an in-memory witness, whose turns and picks give the expected values. The
 * parts are built in a fixed order: the rig first, because the services need its room server, then
 * the services, then the clients, which need the address of the started services. Two short tests
 * cover a record that must not be written and the names used by debug builds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Npgsql;
using Vellorin.Game.Profile;
using Vellorin.Game.Server;
using Vellorin.Game.Services;
using Vellorin.Game.Tests.Online;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Services;
using Vellorin.Services.Stores;

namespace Vellorin.Game.Tests.Services;

/// <summary>
/// A whole online match between two devices through the real room server, with the server's services on a
/// real store: the host's record comes back field by field as the match went, and both devices' events land.
/// </summary>
[Collection(OnlineTestsCollection.Name)]
public sealed class GameRecordOverServicesTests
{
    private const string OperatorKey = "records-test-key";

    /// <summary>
    /// Each name becomes one run of the match test. SQLite is always included; PostgreSQL joins
    /// only when the variable holds a connection string, and the pattern rejects both null and an
    /// empty value.
    /// </summary>
    public static TheoryData<string> Stores()
    {
        var data = new TheoryData<string> { "sqlite" };
        if (Environment.GetEnvironmentVariable("VELLORIN_TEST_POSTGRES") is { Length: > 0 }) data.Add("postgres");
        return data;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task The_hosts_record_of_a_whole_match_and_both_devices_events_come_back_from_the_store(string storeKind)
    {
        // Both dictionaries are keyed by the device's own player id. This one is filled only after
        // the services have started.
        var clients = new Dictionary<string, ServicesClient>();
        var witnesses = new Dictionary<string, InMemoryGameRecordService>();
        ServicesHost? services = null;
        // A fixed clock makes the stored text predictable. Day and month differ and the parts
        // after the year have one digit each, so a swapped order or missing zero padding would
        // show.
        var stamp = new DateTime(2026, 3, 7, 9, 5, 4);
        using var rig = new OnlineMatchRig(seed: 7, TimeSpan.FromSeconds(90), gameRecord: device =>
        {
            // The services start once the server exists: the record finds its client when it saves.
            string id = device.Identity.allyId;
            // Each device gets its own witness, but only the host's is compared with the stored
            // document.
            var witness = new InMemoryGameRecordService();
            witnesses[id] = witness;
            return new TeeRecord(new DatabaseService(new CloudDocumentService(() => clients.GetValueOrDefault(id)), device.Identity, () => stamp, "1.0.0", debugBuild: false), witness);
        });
        // Port 0 lets the system choose a free port, so the address is known only after
        // StartAsync. The services are disposed at the end of this block, before the rig whose
        // server they use.
        await using (services = new ServicesHost(new ServicesOptions { HttpPort = 0, OperatorKey = OperatorKey }, new RoomSessionDirectory(rig.Net.Server), CreateStore(storeKind)))
        {
            await services.StartAsync();
            foreach (OnlineDevice device in rig.Devices)
            {
                OnlineDevice d = device;
                // The token is read anew through the lambda, not fixed here; without a session
                // token the client gets no credentials.
                clients[d.Identity.allyId] = new ServicesClient(services.Address!, () => d.Room.SessionToken is { } token ? (d.Identity.allyId, token) : null);
            }

            // One event per device under the same name; the count at the end of the test expects
            // both.
            foreach (OnlineDevice device in rig.Devices)
                clients[device.Identity.allyId].SendEvent("hero", new Dictionary<string, object?> { ["name"] = device.Identity.allyHero!.GetLocalizedName(), ["username"] = device.Identity.allyUsername }, DateTimeOffset.UtcNow);
            rig.RunUntil(() => rig.A.Client.GameOver && rig.B.Client.GameOver, "the game over on both devices");
            // The match can be over while calls to the services are still under way. Reading
            // before they finish could miss the document or an event.
            WaitFor(() => clients.Values.All(c => c.Pending == 0));
            foreach (ServicesClient c in clients.Values) c.Dispose();

            using var http = new HttpClient { BaseAddress = services.Address };
            http.DefaultRequestHeaders.Add(ServicesHost.OperatorHeader, OperatorKey);
            using JsonDocument list = JsonDocument.Parse(await http.GetStringAsync("documents/games"));
            JsonElement docs = list.RootElement.GetProperty("documents");
            Assert.Equal(1, docs.GetArrayLength()); // the host's, and nobody else's
            JsonElement doc = docs[0].GetProperty("document");
            // Device A is the host, so in this witness Ally means A and Enemy means B.
            InMemoryGameRecordService witness = witnesses[OnlineMatchRig.IdA];

            // The id is stored twice, as the key of the document and as a field inside it, and the
            // two must match.
            Assert.Equal(docs[0].GetProperty("id").GetString(), doc.GetProperty("GameId").GetString());
            // The sequences are compared in order, so a field that is added, renamed or moved
            // fails here.
            Assert.Equal(["GameId", "GameVersion", "Timestamp", "UserId1", "UserId2", "Username1", "Username2", "HeroId1", "HeroId2", "HeroName1", "HeroName2", "User1Won", "User2Won", "Turns"],
                doc.EnumerateObject().Select(p => p.Name));
            Assert.Equal("07/03/2026 09:05:04", doc.GetProperty("Timestamp").GetString());
            // Ties the text to the French short date and long time patterns, where the line above
            // pins the exact characters.
            Assert.Equal(stamp.ToString(CultureInfo.GetCultureInfo("fr-FR").DateTimeFormat.ShortDatePattern + " " + CultureInfo.GetCultureInfo("fr-FR").DateTimeFormat.LongTimePattern, CultureInfo.GetCultureInfo("fr-FR")), doc.GetProperty("Timestamp").GetString());
            Assert.Equal((OnlineMatchRig.IdA, OnlineMatchRig.IdB), (doc.GetProperty("UserId1").GetString(), doc.GetProperty("UserId2").GetString()));
            Assert.Equal(("Alice", "Bruno"), (doc.GetProperty("Username1").GetString(), doc.GetProperty("Username2").GetString()));
            // Fields ending in 1 belong to the host and those ending in 2 to the other player,
            // whoever attacks or wins.
            Assert.Equal((rig.A.Identity.allyHero!.heroId, rig.A.Identity.enemyHero!.heroId), (doc.GetProperty("HeroId1").GetString(), doc.GetProperty("HeroId2").GetString()));
            Assert.Equal(rig.A.Identity.allyHero.GetLocalizedName(), doc.GetProperty("HeroName1").GetString());
            Assert.Equal((rig.A.Client.Winner == OnlineMatchRig.IdA, rig.A.Client.Winner == OnlineMatchRig.IdB), (doc.GetProperty("User1Won").GetBoolean(), doc.GetProperty("User2Won").GetBoolean()));

            JsonElement turns = doc.GetProperty("Turns");
            Assert.Equal(witness.Turns.Count, turns.GetArrayLength());
            Assert.True(turns.GetArrayLength() >= 2, "a match of one battle shows little");
            // Counts the recruits checked in the loops, so that a match without any cannot pass
            // unnoticed.
            int recruits = 0;
            for (int i = 0; i < witness.Turns.Count; i++)
            {
                InMemoryGameRecordService.TurnRecord expected = witness.Turns[i];
                JsonElement turn = turns[i];
                Assert.Equal(expected.TurnId, turn.GetProperty("TurnId").GetInt32());
                JsonElement attacker = turn.GetProperty("AttackerTurn"), defender = turn.GetProperty("DefenderTurn");
                // The witness names the attacker by faction as the host sees it, while the
                // document uses player ids: Ally becomes A, Enemy becomes B.
                string attackerId = expected.Attacker == Factions.Ally ? OnlineMatchRig.IdA : OnlineMatchRig.IdB;
                Assert.Equal(attackerId, attacker.GetProperty("UserId").GetString());
                Assert.NotEqual(attackerId, defender.GetProperty("UserId").GetString());
                // The witness keeps hands by ally and enemy, the document by attacker and
                // defender, so the sizes change places when the enemy attacks.
                Assert.Equal(expected.Attacker == Factions.Ally ? expected.AllyHandSize : expected.EnemyHandSize, attacker.GetProperty("Hand").GetArrayLength());
                Assert.Equal(expected.Attacker == Factions.Ally ? expected.EnemyHandSize : expected.AllyHandSize, defender.GetProperty("Hand").GetArrayLength());
                foreach (JsonElement side in new[] { attacker, defender })
                {
                    // Taken from the player id, because the attacker may be either player and the
                    // role says nothing about whose rows these are.
                    bool ally = side.GetProperty("UserId").GetString() == OnlineMatchRig.IdA;
                    foreach (JsonElement recruit in side.GetProperty("Recruits").EnumerateArray())
                    {
                        // A recruit stands on its side's own rows, and is one of that turn's units.
                        int y = recruit.GetProperty("PositionY").GetInt32();
                        // Rows 0 to 2 belong to the host and rows from 3 up to the other player,
                        // so a recruit at y = 2 is right for A and wrong for B.
                        Assert.True(ally ? y < 3 : y >= 3, "recruit outside its side's rows: " + recruit);
                        Assert.Contains(side.GetProperty("Units").EnumerateArray(), u => u.GetProperty("PositionX").GetInt32() == recruit.GetProperty("PositionX").GetInt32() && u.GetProperty("PositionY").GetInt32() == y);
                        recruits++;
                    }
                    foreach (JsonElement unit in side.GetProperty("Units").EnumerateArray())
                        Assert.True(unit.GetProperty("FullAttack").GetInt32() >= 0);
                    // Picks: the witness's picks of this side in this turn, the last one kept.
                    InMemoryGameRecordService.Pick? pick = witness.Picks.LastOrDefault(p => p.TurnId == expected.TurnId && (p.Faction == Factions.Ally) == ally);
                    JsonElement picked = side.GetProperty("PickedHeroPowers");
                    // A side without a pick still has the property, with a JSON null as its value;
                    // GetProperty would throw if it were left out.
                    if (pick is null) Assert.Equal(JsonValueKind.Null, picked.ValueKind);
                    else Assert.Equal(pick.HeroPowerId, picked.GetProperty("HeroPowerId").GetString());
                }
                // The battle's hero hits are told per unit.
                Assert.True(turn.GetProperty("AttackerTurn").GetProperty("Units").EnumerateArray().All(u => u.TryGetProperty("HitHero", out _)));
            }
            Assert.True(recruits > 0);
            Assert.Contains(witness.Turns, t => witness.Picks.All(p => p.TurnId != t.TurnId)); // a turn without picks was checked as null
            JsonElement last = turns[turns.GetArrayLength() - 1];
            // The last stored turn must show the death that ended the match, on either side.
            Assert.True(last.GetProperty("AttackerTurn").GetProperty("Died").GetBoolean() || last.GetProperty("DefenderTurn").GetProperty("Died").GetBoolean());

            // The counts are asked for by day in UTC, with the same day as first and last.
            string today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            using JsonDocument counts = JsonDocument.Parse(await http.GetStringAsync($"analytics/counts?from={today}&to={today}&name=hero"));
            Assert.Equal(2, counts.RootElement[0].GetProperty("count").GetInt32()); // one from each device
        }
    }

    [Fact]
    public void A_device_that_became_host_mid_match_writes_nothing()
    {
        // CreateGameStartData is not called on this record, as on a device that was not the host
        // when the match began.
        var record = new DatabaseService(new CloudDocumentService((ServicesClient?)null), new StaticData { allyId = OnlineMatchRig.IdA, enemyId = OnlineMatchRig.IdB });
        record.SetWinner(OnlineMatchRig.IdA);
        using var log = Vellorin.Engine.Logging.Log.Capture();
        record.Save();
        Assert.Equal(1, log.Count("Game data not saved because there was a host migration (not supported)."));
        // No failed write may be reported either: Save has to stop before it tries to write
        // through the missing client.
        Assert.Equal(0, log.Count("was not written"));
    }

    [Theory]
    [InlineData(false, "games")]
    [InlineData(true, "games_debug")]
    public void A_debug_build_records_to_its_own_collection_and_prefixes_its_events(bool debug, string collection)
    {
        // The flag is passed in, so both collection names can be checked in any build.
        var record = new DatabaseService(new CloudDocumentService((ServicesClient?)null), new StaticData(), debugBuild: debug);
        Assert.Equal(collection, record.Collection);
        // The event prefix follows the build that runs the test, not the parameter, so both cases
        // expect the same name here.
        Assert.Equal(BuildInfo.IsDebugBuild ? "debug_win" : "win", GameAnalytics.FormatEventName("win"));
    }

    private static IServiceStore CreateStore(string kind)
    {
        // A new directory for each call, so the store starts without documents from an earlier
        // run.
        if (kind == "sqlite") return new SqliteServiceStore(Path.Combine(Directory.CreateTempSubdirectory("vellorin-records-").FullName, "services.db"));
        string connection = Environment.GetEnvironmentVariable("VELLORIN_TEST_POSTGRES")!;
        // The letter g and 12 hexadecimal digits. The name goes into the SQL unquoted, where it
        // may not begin with a digit, and its lower case survives PostgreSQL's folding.
        string schema = "g" + Guid.NewGuid().ToString("N")[..12];
        // The schema is created and this connection closed before the store is built on it.
        using (var c = new NpgsqlConnection(connection))
        {
            c.Open();
            using var command = new NpgsqlCommand("CREATE SCHEMA " + schema, c);
            command.ExecuteNonQuery();
        }
        // With the search path set, table names without a schema resolve to the new one, which
        // keeps runs on the same database apart.
        return new PostgresServiceStore(new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString);
    }

    /// <summary>
    /// Blocks the calling thread and polls every 5 milliseconds. The condition is tested before the
    /// time, so one that already holds passes at once; after 20 seconds the test fails instead of
    /// hanging.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the services calls did not finish");
            Thread.Sleep(5);
        }
    }

    /// <summary>Hands every call to the record under test and to an independent witness.</summary>
    private sealed class TeeRecord(IGameRecordService record, IGameRecordService witness) : IGameRecordService
    {
        public void CreateGameStartData(HeroData allyHeroData, HeroData enemyHeroData)
        {
            // The record under test goes first in each method, so if it throws, the witness does
            // not get that call.
            record.CreateGameStartData(allyHeroData, enemyHeroData);
            witness.CreateGameStartData(allyHeroData, enemyHeroData);
        }

        public void AddPickedHeroPowerData(HeroLogic heroLogic, HeroPower heroPower, int turnId, Factions faction)
        {
            record.AddPickedHeroPowerData(heroLogic, heroPower, turnId, faction);
            witness.AddPickedHeroPowerData(heroLogic, heroPower, turnId, faction);
        }

        public void AddTurnData(List<UnitLogic> allyHand, List<UnitLogic> enemyHand, BoardState boardStateBeforeBattle, ActionStack battleStack, Factions attacker, int turnId)
        {
            // Both receive the same lists and board objects, so neither may change them, or the
            // comparison would no longer rest on what the match passed in.
            record.AddTurnData(allyHand, enemyHand, boardStateBeforeBattle, battleStack, attacker, turnId);
            witness.AddTurnData(allyHand, enemyHand, boardStateBeforeBattle, battleStack, attacker, turnId);
        }

        public void SetWinner(string winner)
        {
            record.SetWinner(winner);
            witness.SetWinner(winner);
        }

        public void Save()
        {
            record.Save();
            witness.Save();
        }
    }
}
