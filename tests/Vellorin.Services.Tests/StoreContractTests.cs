/*
 * Holds every kind of IServiceStore that TestStores.Kinds offers to the same behaviour, one theory
 * for documents and one for analytics events. Each case creates its own store and initializes it
 * before use, so exact counts and whole lists can be asserted. A new store kind joins both
 * theories once Kinds lists it and Create can build it.
 */
using Vellorin.Services.Stores;

namespace Vellorin.Services.Tests;

public class StoreContractTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Documents_are_replaced_by_id_listed_in_pages_and_counted_by_time(string kind)
    {
        using IServiceStore store = TestStores.Create(kind);
        await store.InitializeAsync(None);
        await store.InitializeAsync(None); // a restart finds its tables
        // Five minutes back lies well outside the one-minute window counted at the end, so only
        // documents written with the current time fall inside it.
        DateTimeOffset t0 = DateTimeOffset.UtcNow.AddMinutes(-5);
        await store.PutDocumentAsync("games", "b", """{"v": 1}""", t0, None);
        // The quote and the SQL text would break a statement built by joining strings, and the
        // accented letter tests the encoding.
        await store.PutDocumentAsync("games", "a", """{"v": "é'; DROP TABLE documents; --"}""", t0, None);
        // Writes id b again with a new body and a new time. Both must replace the old ones: the
        // body is read back below, and the time decides the final count.
        await store.PutDocumentAsync("games", "b", """{"v": 2}""", DateTimeOffset.UtcNow, None);
        // Reuses id a in another collection. It must not overwrite the document in games, nor
        // appear in that collection's list or count.
        await store.PutDocumentAsync("games_debug", "a", """{"v": 3}""", DateTimeOffset.UtcNow, None);

        Assert.Contains("2", await store.GetDocumentAsync("games", "b", None), StringComparison.Ordinal);
        Assert.Contains("DROP TABLE", await store.GetDocumentAsync("games", "a", None), StringComparison.Ordinal);
        Assert.Null(await store.GetDocumentAsync("games", "c", None));
        // The numbers are how many to skip and how many to take at most. The order is by id, not
        // by writing: b was written first but comes second.
        Assert.Equal(["a", "b"], (await store.ListDocumentsAsync("games", 0, 10, None)).Select(d => d.Id));
        Assert.Equal(["b"], (await store.ListDocumentsAsync("games", 1, 10, None)).Select(d => d.Id));
        Assert.Equal(["a"], (await store.ListDocumentsAsync("games", 0, 1, None)).Select(d => d.Id));
        // Only b counts: its second write is recent, a still carries t0, and the recent
        // games_debug document belongs elsewhere.
        Assert.Equal(1, await store.CountDocumentsSinceAsync("games", DateTimeOffset.UtcNow.AddMinutes(-1), None));
    }

    [Theory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Events_are_appended_and_counted_by_name_and_day(string kind)
    {
        using IServiceStore store = TestStores.Create(kind);
        await store.InitializeAsync(None);
        // The two times are two minutes apart but on either side of midnight UTC, so grouping by
        // elapsed time or by a shifted local day would give other counts.
        var day1 = new DateTimeOffset(2026, 12, 24, 23, 59, 0, TimeSpan.Zero);
        var day2 = new DateTimeOffset(2026, 12, 25, 0, 1, 0, TimeSpan.Zero);
        await store.AppendEventAsync(new AnalyticsEvent("win", """{"turn": 3}""", day1, "u1"), None);
        await store.AppendEventAsync(new AnalyticsEvent("win", "{}", day2, "u2"), None);
        await store.AppendEventAsync(new AnalyticsEvent("win", "{}", day2, "u1"), None);
        await store.AppendEventAsync(new AnalyticsEvent("lose", "{}", day2, "u2"), None);

        // A null name counts all names, and both end days are included. The expected rows are
        // ordered by day and then by name, which puts lose before win on the second day.
        IReadOnlyList<EventCount> all = await store.CountEventsAsync(null, new DateOnly(2026, 12, 24), new DateOnly(2026, 12, 25), None);
        Assert.Equal(
            [("win", new DateOnly(2026, 12, 24), 1L), ("lose", new DateOnly(2026, 12, 25), 1L), ("win", new DateOnly(2026, 12, 25), 2L)],
            all.Select(c => (c.Name, c.Day, c.Count)));
        Assert.Single(await store.CountEventsAsync("lose", new DateOnly(2026, 12, 24), new DateOnly(2026, 12, 25), None));
        Assert.Empty(await store.CountEventsAsync("win", new DateOnly(2026, 12, 26), new DateOnly(2026, 12, 27), None));

        // Newest comes first. The last three events share one time, so the order they were
        // appended in must break the tie: lose by u2, then win by u1.
        IReadOnlyList<AnalyticsEvent> latest = await store.LatestEventsAsync(2, None);
        Assert.Equal(["lose", "win"], latest.Select(e => e.Name));
        Assert.Equal("u2", latest[0].UserId);
    }
}
