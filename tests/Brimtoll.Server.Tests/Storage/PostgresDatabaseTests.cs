/*
 * Parses the connection string returned by PostgresDatabase.Tuned and compares its settings, once
 * with the defaults left to the server and once with them set by the operator.
 */
using Brimtoll.Server.Storage;
using Npgsql;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>The connection defaults the server brings, and that the operator's own settings win.</summary>
public sealed class PostgresDatabaseTests
{
    [Fact]
    public void AConnectionStringWithoutThemGetsTheServersDefaults()
    {
        var tuned = new NpgsqlConnectionStringBuilder(PostgresDatabase.Tuned("Host=db;Database=cards"));

        Assert.Equal((true, 32, 2, true), (tuned.Multiplexing, tuned.MaxAutoPrepare, tuned.AutoPrepareMinUsages, tuned.NoResetOnClose));
        // The operator's own host and database must come through the rewriting unchanged.
        Assert.Equal(("db", "cards"), (tuned.Host, tuned.Database));
    }

    /// <summary>
    /// Npgsql accepts keywords in any letter case and with or without spaces, so a setting must be
    /// recognised in either spelling and not be overwritten by a default.
    /// </summary>
    [Theory]
    [InlineData("Host=db;Multiplexing=false;Max Auto Prepare=0;No Reset On Close=false")]
    [InlineData("Host=db;multiplexing=False;MaxAutoPrepare=0;NoResetOnClose=false")]
    public void TheOperatorsSettingsWin(string connectionString)
    {
        var tuned = new NpgsqlConnectionStringBuilder(PostgresDatabase.Tuned(connectionString));

        Assert.Equal((false, 0, false), (tuned.Multiplexing, tuned.MaxAutoPrepare, tuned.NoResetOnClose));
    }
}
