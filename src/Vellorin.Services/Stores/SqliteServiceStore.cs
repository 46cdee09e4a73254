/*
 * Keeps documents and analytics events in two tables of one SQLite file. Each method opens its own
 * pooled connection, runs one command and disposes both, so overlapping calls never share a
 * connection object. InitializeAsync has to finish first on a new file, because the other methods
 * expect the tables to exist. Times are stored as Unix milliseconds and days as yyyy-MM-dd text,
 * and the reading methods turn them back into UTC values.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vellorin.Services.Stores;

/// <summary>The embedded store: one SQLite file in the server's data folder.</summary>
public sealed class SqliteServiceStore : IServiceStore
{
    private readonly string connectionString;

    public SqliteServiceStore(string path)
    {
        // The path is made absolute first, so that a bare file name yields the working directory
        // instead of an empty folder.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        // SQLite creates a missing file but not a missing folder, so without this the first open
        // would fail.
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // The builder quotes a path that holds a semicolon or similar character. Nothing is opened
        // yet; the file appears at the first OpenAsync.
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
    }

    /// <summary>
    /// Hands over an open connection that the caller owns and must dispose, which returns it to the
    /// pool. Microsoft.Data.Sqlite does its work synchronously behind the async names, so a slow
    /// disk holds the calling thread.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    /// <summary>
    /// Can run at every start: existing tables and indexes are skipped, not altered. The WAL
    /// setting is stored in the file itself, so connections opened later use it without asking
    /// again.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancel)
    {
        await using SqliteConnection c = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = c.CreateCommand();
        // WAL lets readers (the operator page) go on while a record is written.
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS documents (collection TEXT NOT NULL, id TEXT NOT NULL, body TEXT NOT NULL, updated_at INTEGER NOT NULL, PRIMARY KEY (collection, id));
            CREATE INDEX IF NOT EXISTS documents_updated ON documents (collection, updated_at);
            CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, parameters TEXT NOT NULL, at INTEGER NOT NULL, day TEXT NOT NULL, user_id TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS events_name_day ON events (name, day);
            """;
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task PutDocumentAsync(string collection, string id, string json, DateTimeOffset at, CancellationToken cancel)
    {
        await using SqliteConnection c = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = c.CreateCommand();
        // One statement inserts or replaces, so the key (collection, id) keeps a single row and
        // the last write wins.
        command.CommandText = """
            INSERT INTO documents (collection, id, body, updated_at) VALUES ($c, $i, $b, $t)
            ON CONFLICT (collection, id) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at
            """;
        command.Parameters.AddWithValue("$c", collection);
        command.Parameters.AddWithValue("$i", id);
        command.Parameters.AddWithValue("$b", json);
        // Anything finer than a millisecond is dropped: 12:00:00.1239 reads back as 12:00:00.123.
        command.Parameters.AddWithValue("$t", at.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<string?> GetDocumentAsync(string collection, string id, CancellationToken cancel)
    {
        await using SqliteConnection c = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = c.CreateCommand();
        command.CommandText = "SELECT body FROM documents WHERE collection = $c AND id = $i";
        command.Parameters.AddWithValue("$c", collection);
        command.Parameters.AddWithValue("$i", id);
        // The body column is NOT NULL, so null means that no row matched.
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false) as string;
    }

    public async Task<IReadOnlyList<StoredDocument>> ListDocumentsAsync(string collection, int offset, int limit, CancellationToken cancel)
    {
        await using SqliteConnection c = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = c.CreateCommand();
        // Ids compare by their bytes, SQLite's default, so "B" comes before "a". A negative limit
        // would mean no limit at all.
        command.CommandText = "SELECT id, body, updated_at FROM documents WHERE collection = $c ORDER BY id LIMIT $l OFFSET $o";
        command.Parameters.AddWithValue("$c", collection);
        command.Parameters.AddWithValue("$l", limit);
        command.Parameters.AddWithValue("$o", offset);
        var list = new List<StoredDocument>();
        await using SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        // All rows are copied into the list before the method returns, since the reader and its
        // connection are closed on the way out.
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new StoredDocument(reader.GetString(0), reader.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2))));
        return list;
    }

    public async Task<long> CountDocumentsSinceAsync(string collection, DateTimeOffset since, CancellationToken cancel)
    {
        await using SqliteConnection c = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = c.CreateCommand();
        // The bound is included, and both sides are cut to whole milliseconds. A document written
        // at .1232 therefore still counts for a since of .1238, as both become .123.
        command.CommandText = "SELECT COUNT(*) FROM documents WHERE collection = $c AND updated_at >= $t";
        command.Parameters.AddWithValue("$c", collection);
        command.Parameters.AddWithValue("$t", since.ToUnixTimeMilliseconds());
        // The count is a boxed long, which Convert passes through; it would turn a null into 0.
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    public async Task AppendEventAsync(AnalyticsEvent e, CancellationToken cancel)
    {
        await using SqliteConnection c = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = c.CreateCommand();
        command.CommandText = "INSERT INTO events (name, parameters, at, day, user_id) VALUES ($n, $p, $t, $d, $u)";
        command.Parameters.AddWithValue("$n", e.Name);
        command.Parameters.AddWithValue("$p", e.ParametersJson);
        command.Parameters.AddWithValue("$t", e.Time.ToUnixTimeMilliseconds());
        // Must keep the same text format as the bounds in CountEventsAsync, which compares days as
        // strings.
        command.Parameters.AddWithValue("$d", DayOf(e.Time));
        command.Parameters.AddWithValue("$u", e.UserId);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<EventCount>> CountEventsAsync(string? name, DateOnly from, DateOnly to, CancellationToken cancel)
    {
        await using SqliteConnection c = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = c.CreateCommand();
        // Text comparison gives date order because year, month and day have fixed widths:
        // "2024-02-29" sorts before "2024-03-01". Both ends count, and a from later than to gives
        // an empty list.
        command.CommandText = "SELECT name, day, COUNT(*) FROM events WHERE day >= $f AND day <= $t AND ($n IS NULL OR name = $n) GROUP BY name, day ORDER BY day, name";
        command.Parameters.AddWithValue("$f", from.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        command.Parameters.AddWithValue("$t", to.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        // The provider refuses a parameter whose value is a plain null, so a missing name is sent
        // as DBNull, which makes the $n IS NULL test true and lets all names through.
        command.Parameters.AddWithValue("$n", (object?)name ?? DBNull.Value);
        var list = new List<EventCount>();
        await using SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new EventCount(reader.GetString(0), DateOnly.ParseExact(reader.GetString(1), "yyyy-MM-dd", CultureInfo.InvariantCulture), reader.GetInt64(2)));
        return list;
    }

    public async Task<IReadOnlyList<AnalyticsEvent>> LatestEventsAsync(int limit, CancellationToken cancel)
    {
        await using SqliteConnection c = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = c.CreateCommand();
        // seq grows with each insert, so this is the order of arrival. An event that arrives late
        // with an old time still comes first.
        command.CommandText = "SELECT name, parameters, at, user_id FROM events ORDER BY seq DESC LIMIT $l";
        command.Parameters.AddWithValue("$l", limit);
        var list = new List<AnalyticsEvent>();
        await using SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new AnalyticsEvent(reader.GetString(0), reader.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)), reader.GetString(3)));
        return list;
    }

    /// <summary>
    /// Converts to UTC before taking the day: 00:30 +02:00 on 2024-03-02 gives "2024-03-01". The
    /// invariant culture keeps the Gregorian year whatever calendar the machine uses.
    /// </summary>
    internal static string DayOf(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Closes idle pooled connections so that the file is released and can be moved or deleted. The
    /// call covers the SQLite pools of the whole process, not just the one for this file.
    /// </summary>
    public void Dispose() => SqliteConnection.ClearAllPools();
}
