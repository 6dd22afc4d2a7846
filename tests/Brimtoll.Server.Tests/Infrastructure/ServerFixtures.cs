namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>A server shared by the tests of one suite class; each test makes its own players.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    private RunningServer? _server;

    public RunningServer Server => _server ?? throw new InvalidOperationException("The server has not started.");

    protected abstract Task<Dictionary<string, string?>> SettingsAsync();

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync(await SettingsAsync());

    /// <summary>A server of its own on the same back end, for a test that would disturb the shared one.</summary>
    public async Task<RunningServer> StartOwnAsync() => await RunningServer.StartAsync(await SettingsAsync());

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }
}

public sealed class SqliteServerFixture : ServerFixture
{
    protected override Task<Dictionary<string, string?>> SettingsAsync() => Task.FromResult(new Dictionary<string, string?>());
}

public sealed class PostgresServerFixture : ServerFixture
{
    protected override async Task<Dictionary<string, string?>> SettingsAsync() =>
        PostgresCluster.SkipReason is not null
            ? throw new InvalidOperationException(PostgresCluster.SkipReason)
            : new Dictionary<string, string?> { ["ConnectionStrings:Postgres"] = await PostgresCluster.CreateDatabaseAsync() };
}

/// <summary>Marks a suite class that runs against PostgreSQL, so it is skipped where none is installed.</summary>
public interface IPostgresSuite;
