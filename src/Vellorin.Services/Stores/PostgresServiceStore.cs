/*
 * Keeps documents and analytics events in two PostgreSQL tables. Every method takes its command
 * from one shared data source, which lends a pooled connection for that single command, so calls
 * may overlap and no transaction spans two of them. InitializeAsync has to finish first on a new
 * database, because the other methods expect the tables to exist. Placeholders are positional, so
 * the order in which parameters are added must match $1, $2 and so on. Times are written and read
 * as UTC.
 */
using Npgsql;
using NpgsqlTypes;

namespace Vellorin.Services.Stores;

/// <summary>The store for a server that is given a PostgreSQL connection string: documents as JSONB.</summary>
public sealed class PostgresServiceStore : IServiceStore
{
    private readonly NpgsqlDataSource source;

    /// <summary>
    /// Builds the pool without connecting, so an unreachable server shows up only at the first
    /// command.
    /// </summary>
    public PostgresServiceStore(string connectionString)
    {
        source = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>
    /// Can run at every start, since each statement skips what already exists. For the same reason,
    /// editing a column here does not change a table that is already there.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancel)
    {
        await using NpgsqlCommand command = source.CreateCommand("""
            CREATE TABLE IF NOT EXISTS documents (collection TEXT NOT NULL, id TEXT NOT NULL, body JSONB NOT NULL, raw TEXT NOT NULL, updated_at TIMESTAMPTZ NOT NULL, PRIMARY KEY (collection, id));
            CREATE INDEX IF NOT EXISTS documents_updated ON documents (collection, updated_at);
            CREATE TABLE IF NOT EXISTS events (seq BIGSERIAL PRIMARY KEY, name TEXT NOT NULL, parameters JSONB NOT NULL, at TIMESTAMPTZ NOT NULL, day DATE NOT NULL, user_id TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS events_name_day ON events (name, day);
            """);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task PutDocumentAsync(string collection, string id, string json, DateTimeOffset at, CancellationToken cancel)
    {
        // Insert and replace are one statement, so two writers of the same key cannot collide on
        // the primary key. The update sets body and raw together, which keeps the two copies of a
        // document in step.
        await using NpgsqlCommand command = source.CreateCommand("""
            INSERT INTO documents (collection, id, body, raw, updated_at) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (collection, id) DO UPDATE SET body = excluded.body, raw = excluded.raw, updated_at = excluded.updated_at
            """);
        command.Parameters.AddWithValue(collection);
        command.Parameters.AddWithValue(id);
        // The type is named because a plain string would go out as text, which PostgreSQL does not
        // accept for a JSONB column. Malformed JSON makes the whole statement fail, so nothing is
        // stored.
        command.Parameters.Add(new NpgsqlParameter { Value = json, NpgsqlDbType = NpgsqlDbType.Jsonb });
        // JSONB keeps the values for queries but not the order of keys; the text keeps the record as written.
        command.Parameters.AddWithValue(json);
        // Npgsql picks TIMESTAMPTZ from the UTC kind of the value: 14:00 at +02:00 is sent as
        // 12:00 UTC.
        command.Parameters.AddWithValue(at.UtcDateTime);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<string?> GetDocumentAsync(string collection, string id, CancellationToken cancel)
    {
        await using NpgsqlCommand command = source.CreateCommand("SELECT raw FROM documents WHERE collection = $1 AND id = $2");
        command.Parameters.AddWithValue(collection);
        command.Parameters.AddWithValue(id);
        // The raw column is NOT NULL, so a null result can only mean that no such document exists.
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false) as string;
    }

    public async Task<IReadOnlyList<StoredDocument>> ListDocumentsAsync(string collection, int offset, int limit, CancellationToken cancel)
    {
        // The order by id is what makes paging work: offset 20 with limit 10 gives the 21st to
        // 30th documents. Here the limit is $2 and the offset $3, the reverse of the method's
        // arguments.
        await using NpgsqlCommand command = source.CreateCommand("SELECT id, raw, updated_at FROM documents WHERE collection = $1 ORDER BY id LIMIT $2 OFFSET $3");
        command.Parameters.AddWithValue(collection);
        command.Parameters.AddWithValue(limit);
        command.Parameters.AddWithValue(offset);
        var list = new List<StoredDocument>();
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new StoredDocument(reader.GetString(0), reader.GetString(1), new DateTimeOffset(reader.GetDateTime(2), TimeSpan.Zero)));
        return list;
    }

    public async Task<long> CountDocumentsSinceAsync(string collection, DateTimeOffset since, CancellationToken cancel)
    {
        // The moment itself is included. A document has one row however often it is rewritten, so
        // it counts once, by its last write.
        await using NpgsqlCommand command = source.CreateCommand("SELECT COUNT(*) FROM documents WHERE collection = $1 AND updated_at >= $2");
        command.Parameters.AddWithValue(collection);
        command.Parameters.AddWithValue(since.UtcDateTime);
        // COUNT(*) arrives as a boxed long, and unboxing needs exactly that type; a cast to int
        // would throw.
        return (long)(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false) ?? 0L);
    }

    public async Task AppendEventAsync(AnalyticsEvent e, CancellationToken cancel)
    {
        await using NpgsqlCommand command = source.CreateCommand("INSERT INTO events (name, parameters, at, day, user_id) VALUES ($1, $2, $3, $4, $5)");
        command.Parameters.AddWithValue(e.Name);
        command.Parameters.Add(new NpgsqlParameter { Value = e.ParametersJson, NpgsqlDbType = NpgsqlDbType.Jsonb });
        command.Parameters.AddWithValue(e.Time.UtcDateTime);
        // The day is fixed here from the UTC time, not by the database's time zone. An event at
        // 00:30 +02:00 on 2 March belongs to 1 March.
        command.Parameters.AddWithValue(DateOnly.FromDateTime(e.Time.UtcDateTime));
        command.Parameters.AddWithValue(e.UserId);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<EventCount>> CountEventsAsync(string? name, DateOnly from, DateOnly to, CancellationToken cancel)
    {
        // A null name switches the name filter off, and the cast gives PostgreSQL a type for that
        // null. Days without events yield no row, not a zero.
        await using NpgsqlCommand command = source.CreateCommand("SELECT name, day, COUNT(*) FROM events WHERE day >= $1 AND day <= $2 AND ($3::text IS NULL OR name = $3) GROUP BY name, day ORDER BY day, name");
        command.Parameters.AddWithValue(from);
        command.Parameters.AddWithValue(to);
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)name ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text });
        var list = new List<EventCount>();
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new EventCount(reader.GetString(0), reader.GetFieldValue<DateOnly>(1), reader.GetInt64(2)));
        return list;
    }

    public async Task<IReadOnlyList<AnalyticsEvent>> LatestEventsAsync(int limit, CancellationToken cancel)
    {
        // Newest means last inserted, as seq decides and not the event's own time. The parameters
        // are JSONB turned back into text, so key order and spacing may differ from what was
        // appended.
        await using NpgsqlCommand command = source.CreateCommand("SELECT name, parameters::text, at, user_id FROM events ORDER BY seq DESC LIMIT $1");
        command.Parameters.AddWithValue(limit);
        var list = new List<AnalyticsEvent>();
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new AnalyticsEvent(reader.GetString(0), reader.GetString(1), new DateTimeOffset(reader.GetDateTime(2), TimeSpan.Zero), reader.GetString(3)));
        return list;
    }

    public void Dispose() => source.Dispose();
}
