/*
 * Runs for the life of the host, waking on a timer to compare the id-to-revision pairs in the
 * store with those the catalogue serves. Any difference triggers a reload of the whole catalogue.
 * A pass is awaited before the next tick is, so passes do not overlap, and a failed pass is logged
 * and tried again at the next tick.
 */
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Brimtoll.Server.Decks;

/// <summary>
/// Several processes may share one database; this picks up decks that another process
/// (or the import command) stored, by comparing revisions now and then.
/// </summary>
public sealed class CatalogueRefresher(DeckCatalogue catalogue, DeckStore store, IOptions<ServerSettings> settings, ILogger<CatalogueRefresher> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // PeriodicTimer throws on a zero or negative period, so a setting of 0 becomes one second.
        var period = TimeSpan.FromSeconds(Math.Max(1, settings.Value.DeckRefreshSeconds));
        using var timer = new PeriodicTimer(period);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    var stored = await store.RevisionsAsync(stoppingToken);
                    var served = catalogue.Revisions;
                    // The count catches a deck gone from the store, which the pairwise test alone
                    // would miss. An id not served yet looks up as null and so counts as a
                    // difference.
                    if (stored.Count != served.Count || stored.Any(s => served.GetValueOrDefault(s.Key) != s.Value))
                    {
                        await catalogue.ReloadAsync(stoppingToken);
                        log.LogInformation("Deck catalogue reloaded: {Count} decks", catalogue.Decks.Count);
                    }
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogError("Deck catalogue refresh failed: {Error}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
    }
}
