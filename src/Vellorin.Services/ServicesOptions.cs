namespace Vellorin.Services;

/// <summary>Settings of the HTTP services beside the rooms.</summary>
public sealed class ServicesOptions
{
    /// <summary>HTTP port; 0 picks a free one (tests, the game's embedded server).</summary>
    public int HttpPort { get; set; } = 7780;

    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>Folder of the SQLite file when no PostgreSQL connection string is given.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>A PostgreSQL connection string; empty keeps the embedded SQLite store.</summary>
    public string PostgresConnectionString { get; set; } = string.Empty;

    /// <summary>
    /// Key that the operator's reads (records, analytics, the operator page's figures) must present. Empty turns
    /// those reads off: nobody can read records from a server that was given no key.
    /// </summary>
    public string OperatorKey { get; set; } = string.Empty;

    /// <summary>The remote settings served to every game ("CurrentVersion", "CurrentApk", and any others).</summary>
    public Dictionary<string, string> RemoteSettings { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Collections the documents endpoint accepts.</summary>
    public string[] DocumentCollections { get; set; } = ["games", "games_debug"];

    public int MaxDocumentBytes { get; set; } = 256 * 1024;
    public int MaxEventBytes { get; set; } = 8 * 1024;
    public int MaxEventParameters { get; set; } = 32;

    /// <summary>Writes a user may make per second, and in one burst.</summary>
    public int WritesPerSecond { get; set; } = 10;
    public int WriteBurst { get; set; } = 50;

    /// <summary>Requests one address may make per second (every endpoint), and in one burst.</summary>
    public int RequestsPerSecondPerAddress { get; set; } = 200;
    public int RequestBurstPerAddress { get; set; } = 400;

    /// <summary>How long a store call may take before the request gives up with 503.</summary>
    public int StoreTimeoutMs { get; set; } = 5000;
}
