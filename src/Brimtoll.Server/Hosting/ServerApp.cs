using Brimtoll.Server.Commands;
using Brimtoll.Server.Decks;
using Brimtoll.Server.Endpoints;
using Brimtoll.Server.Health;
using Brimtoll.Server.Logging;
using Brimtoll.Server.Players;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace Brimtoll.Server.Hosting;

/// <summary>Builds and starts the server; the program and the tests both start it from here.</summary>
public static class ServerApp
{
    /// <summary>Environment variable naming an extra settings file, read after appsettings.json.</summary>
    public const string SettingsFileVariable = "BRIMTOLL_SETTINGS_FILE";

    /// <summary>
    /// The folder beside the program that carries the shipped decks and their images (the project's content/). It is
    /// not named "content": a package of the game carries the game's own content/ in the same place.
    /// </summary>
    public const string ShippedDecksFolder = "server-decks";

    /// <summary>
    /// The server, not yet started. <paramref name="overrides"/> win over every other settings source;
    /// <paramref name="configure"/> may change the builder last (a host that embeds the server routes its logging).
    /// </summary>
    public static WebApplication Build(string[] args, IDictionary<string, string?>? overrides = null, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        AddSettingsSources(builder.Configuration, args, overrides);

        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        SettingsCheck.ThrowIfInvalid(settings);
        builder.Services.Configure<ServerSettings>(builder.Configuration.GetSection(ServerSettings.Section));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(settings.ShutdownSeconds));
        // ASP.NET Core's own ways of naming addresses are left to it; only the server's setting and the default are set here.
        var listen = ListenAddresses.Choose(builder.Configuration);
        if (listen.Urls.Count > 0)
            builder.WebHost.UseUrls([.. listen.Urls]);
        builder.Services.AddSingleton(listen);
        UseConsoleFormat(builder, settings);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
        });

        AddServices(builder.Services, builder.Configuration, settings);
        configure?.Invoke(builder);

        var app = builder.Build();
        app.UseMiddleware<RequestLogging>();
        app.UseMiddleware<MessageFraming>();
        SiteEndpoints.Map(app);
        MetricsEndpoint.Map(app);
        RequestEndpoint.Map(app);
        ImageEndpoint.Map(app);
        if (settings.BenchEndpoints)
            BareEndpoint.Map(app);
        return app;
    }

    /// <summary>Migrates the database, imports the start-up deck folder, loads the catalogue, then listens.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken cancel = default)
    {
        await PrepareAsync(app, cancel);
        await app.StartAsync(cancel);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Brimtoll.Server");
        log.LogInformation("Listening on {Urls} (addresses from {Source}); database {Dialect}", string.Join(", ", app.Urls),
            app.Services.GetRequiredService<ListenChoice>().Source, app.Services.GetRequiredService<Database>().Dialect);
        var baseUrl = app.Services.GetRequiredService<PublicEndpoints>().BaseUrl;
        if (baseUrl.Contains("://0.0.0.0", StringComparison.Ordinal) || baseUrl.Contains("://[::]", StringComparison.Ordinal) || baseUrl.Contains("://+", StringComparison.Ordinal))
            log.LogWarning("Clients would be sent to {BaseUrl}; set Brimtoll:PublicUrl to the address they reach this server under", baseUrl);
    }

    public static async Task PrepareAsync(WebApplication app, CancellationToken cancel = default)
    {
        var services = app.Services;
        var log = services.GetRequiredService<ILoggerFactory>().CreateLogger("Brimtoll.Server");
        var database = services.GetRequiredService<Database>();
        database.ClaimForServing();
        await database.MigrateAsync(cancel);

        var settings = services.GetRequiredService<IOptions<ServerSettings>>().Value;
        var folder = settings.DecksFolder ?? Path.Combine(AppContext.BaseDirectory, ShippedDecksFolder);
        if (folder.Length > 0 && Directory.Exists(folder))
        {
            var report = await services.GetRequiredService<DeckImporter>().ImportAsync(folder, cancel);
            foreach (var error in report.Errors)
                log.LogError("Deck refused: {Error}", error);
            log.LogInformation("Decks from {Folder}: {Imported} imported, {Unchanged} unchanged, {Refused} refused",
                folder, report.Imported.Count, report.Unchanged.Count, report.Errors.Count);
        }
        await services.GetRequiredService<DeckCatalogue>().ReloadAsync(cancel);
    }

    /// <summary>Plain lines for a person at a terminal, JSON lines for a collector reading a file or a pipe.</summary>
    private static void UseConsoleFormat(WebApplicationBuilder builder, ServerSettings settings)
    {
        var formatter = ConsoleLogFormat.FormatterFor(settings.LogFormat, builder.Configuration["Logging:Console:FormatterName"], !Console.IsOutputRedirected);
        builder.Services.PostConfigure<ConsoleLoggerOptions>(o => o.FormatterName = formatter);
        builder.Services.PostConfigure<SimpleConsoleFormatterOptions>(o =>
        {
            o.SingleLine = true;
            if (o.TimestampFormat is { Length: > 0 } stamp && !stamp.EndsWith(' '))
                o.TimestampFormat = stamp + " ";
        });
    }

    private static void AddSettingsSources(ConfigurationManager configuration, string[] args, IDictionary<string, string?>? overrides)
    {
        // Later sources override earlier ones, so the order here is the precedence: extra file,
        // environment, command line, overrides. A named file that is missing stops the build with
        // an exception.
        var file = Environment.GetEnvironmentVariable(SettingsFileVariable);
        if (!string.IsNullOrEmpty(file))
            configuration.AddJsonFile(Path.GetFullPath(file), optional: false, reloadOnChange: false);
        // Environment variables and the command line win over the files, as in the default builder.
        configuration.AddEnvironmentVariables();
        configuration.AddCommandLine(args);
        if (overrides is not null)
            configuration.AddInMemoryCollection(overrides);
    }

    private static void AddServices(IServiceCollection services, IConfiguration configuration, ServerSettings settings)
    {
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<WriteHealth>();
        services.AddSingleton(provider => DatabaseFactory.Create(configuration, settings, provider.GetRequiredService<ILoggerFactory>(),
            provider.GetRequiredService<WriteHealth>(), provider.GetRequiredService<TimeProvider>()));
        services.AddSingleton<PlayerStore>();
        services.AddSingleton<GameStore>();
        services.AddSingleton<DeckStore>();
        services.AddSingleton<PublicEndpoints>();
        services.AddSingleton<DeckCatalogue>();
        services.AddSingleton<DeckImporter>();
        services.AddSingleton<RequestFormReader>();
        services.AddSingleton<CommandRouter>();
        services.AddSingleton<IGameCommand, AppStartCommand>();
        services.AddSingleton<IGameCommand, GetServerUrlCommand>();
        services.AddSingleton<IGameCommand, GetDecksCommand>();
        services.AddSingleton<IGameCommand, GetDeckCommand>();
        services.AddSingleton<IGameCommand, SwipeCommand>();
        services.AddSingleton<IGameCommand, GetGameCommand>();
        services.AddSingleton<RequestStats>();
        MetricsEndpoint.AddServices(services);
        services.AddHostedService<CatalogueRefresher>();
        services.AddHostedService<StatsReporter>();
        services.AddHealthChecks()
            .AddCheck<DatabaseHealthCheck>("database", tags: [HealthPaths.ReadyTag])
            .AddCheck<WriteHealthCheck>("writes", tags: [HealthPaths.ReadyTag]);
    }
}
