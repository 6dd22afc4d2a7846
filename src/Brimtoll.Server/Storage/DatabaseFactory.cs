using Brimtoll.Server.Health;
using Brimtoll.Server.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Brimtoll.Server.Storage;

/// <summary>
/// PostgreSQL when the connection string "Postgres" is set, otherwise a SQLite file in
/// the data folder.
/// </summary>
public static class DatabaseFactory
{
    public const string SqliteFileName = "brimtoll.db";

    /// <summary>The SQLite file of these settings: <see cref="SqliteFileName"/> in the data folder.</summary>
    public static string SqlitePath(ServerSettings settings) => Path.Combine(Path.GetFullPath(settings.DataFolder), SqliteFileName);

    public static Database Create(IConfiguration configuration, ServerSettings settings, ILoggerFactory logs, WriteHealth health, TimeProvider time)
    {
        var postgres = configuration.GetConnectionString("Postgres");
        if (!string.IsNullOrWhiteSpace(postgres))
            return new PostgresDatabase(postgres, health, settings.PostgresWriteLanes, settings.PostgresWriteBatchSize);
        var path = SqlitePath(settings);
        return new SqliteDatabase(path, settings.WriteBatchSize, settings.SqliteWalCapMegabytes * 1024L * 1024, logs.CreateLogger<SqliteDatabase>(),
            health, settings.SqliteSynchronous, time);
    }
}
