namespace Vellorin.Services.Stores;

/// <summary>
/// Where documents and analytics events live. Implementations are thread-safe: requests arrive on many
/// threads at once. Every value reaches the database as a parameter, never inside the SQL text.
/// </summary>
public interface IServiceStore : IDisposable
{
    /// <summary>Creates the tables when missing.</summary>
    Task InitializeAsync(CancellationToken cancel);

    /// <summary>Writes the document under that id in that collection, replacing one with the same id.</summary>
    Task PutDocumentAsync(string collection, string id, string json, DateTimeOffset at, CancellationToken cancel);

    Task<string?> GetDocumentAsync(string collection, string id, CancellationToken cancel);

    /// <summary>Documents of a collection in id order, from <paramref name="offset"/>, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<StoredDocument>> ListDocumentsAsync(string collection, int offset, int limit, CancellationToken cancel);

    /// <summary>How many documents of the collection were written since the given moment.</summary>
    Task<long> CountDocumentsSinceAsync(string collection, DateTimeOffset since, CancellationToken cancel);

    Task AppendEventAsync(AnalyticsEvent e, CancellationToken cancel);

    /// <summary>Event counts by name and day (UTC) between two days, both included; one name or all.</summary>
    Task<IReadOnlyList<EventCount>> CountEventsAsync(string? name, DateOnly from, DateOnly to, CancellationToken cancel);

    /// <summary>The newest events, newest first.</summary>
    Task<IReadOnlyList<AnalyticsEvent>> LatestEventsAsync(int limit, CancellationToken cancel);
}

/// <summary>A stored document with its id and when it was last written.</summary>
public sealed record StoredDocument(string Id, string Json, DateTimeOffset UpdatedAt);

/// <summary>One analytics event: its name, its parameters as a JSON object, when it happened and whose it is.</summary>
public sealed record AnalyticsEvent(string Name, string ParametersJson, DateTimeOffset Time, string UserId);

/// <summary>How many events of a name a day had.</summary>
public sealed record EventCount(string Name, DateOnly Day, long Count);
