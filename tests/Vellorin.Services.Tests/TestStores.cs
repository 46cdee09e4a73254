using Npgsql;
using Vellorin.Services.Stores;

namespace Vellorin.Services.Tests;

/// <summary>
/// The two real stores: SQLite in a temporary folder, and PostgreSQL on the server that VELLORIN_TEST_POSTGRES
/// names (CI starts one; a machine without it skips the PostgreSQL cases). Each PostgreSQL store gets its own
/// schema, so tests never see each other's rows.
/// </summary>
internal static class TestStores
{
    public const string PostgresVariable = "VELLORIN_TEST_POSTGRES";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string> { "sqlite" };
        if (PostgresConnection is not null) data.Add("postgres");
        return data;
    }

    public static IServiceStore Create(string kind)
    {
        if (kind == "sqlite") return new SqliteServiceStore(Path.Combine(Directory.CreateTempSubdirectory("vellorin-services-").FullName, "services.db"));
        string schema = "t" + Guid.NewGuid().ToString("N")[..12];
        using (var connection = new NpgsqlConnection(PostgresConnection))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            command.ExecuteNonQuery();
        }
        var builder = new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = schema };
        return new PostgresServiceStore(builder.ConnectionString);
    }
}
