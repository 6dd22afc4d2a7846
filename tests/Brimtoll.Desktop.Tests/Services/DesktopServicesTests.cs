/*
 * Attaches the desktop services to a runtime using the settings file shipped in the content
 * folder, and checks which implementations are found there. A second test follows the store page
 * setting from the settings text to the command that opens it.
 */
using Brimtoll.Desktop.Services;
using Engine;

namespace Brimtoll.Desktop.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly CapturingLogSink _log = Log.Capture();
    private readonly Runtime _runtime = new(1);

    public void Dispose()
    {
        _runtime.Dispose();
        _log.Dispose();
    }

    private static SettingsService Shipped(string extra = "") =>
        SettingsService.FromText(File.ReadAllText(Path.Combine(Repo.Content, "settings.ini")) + extra, "settings.ini");

    [Fact]
    public void The_shipped_settings_attach_every_stand_in_and_house_adverts_that_become_ready()
    {
        SceneLoader.RegisterAssembly(typeof(Brimtoll.ConditionBase).Assembly);
        DesktopServices.Attach(_runtime, new ContentLibrary(Repo.Content), Shipped());

        Assert.Equal("org.brimtoll.cards", _runtime.Services.Require<ApplicationInfo>().Identifier);
        Assert.IsType<SystemLinkOpener>(_runtime.Services.Require<ILinkOpener>());
        Assert.IsType<DesktopReview>(_runtime.Services.Require<IReviewService>());
        var adverts = _runtime.Services.Require<IAdvertService>();
        // Adverts are registered by Attach but not ready until Initialize is called.
        Assert.False(adverts.IsReady());
        adverts.Initialize("brimtoll-house", false);
        Assert.True(adverts.IsReady("rewardedVideo"));
    }

    [Fact]
    public void A_store_link_opens_the_makers_site_unless_a_store_page_is_set()
    {
        // The shipped settings name no store page of their own, so a market link leads to the
        // server's origin.
        Assert.Equal(["http://127.0.0.1:5311/"], new SystemLinkOpener(Brimtoll.PlatformSettings.StorePage(Shipped()), OsKind.Linux).CommandFor("market://details?id=x")!.Value.Arguments);
        // With both values given, store-page wins over the origin.
        var page = Brimtoll.PlatformSettings.StorePage(SettingsService.FromText("[server]\norigin = http://127.0.0.1:5311\n[links]\nstore-page = https://brimtoll.example/decks\n"));
        Assert.Equal("https://brimtoll.example/decks", page);
        // The page's scheme is checked when the setting is read, before any link is opened.
        Assert.Throws<SettingsException>(() => Brimtoll.PlatformSettings.StorePage(SettingsService.FromText("[server]\norigin = http://127.0.0.1:5311\n[links]\nstore-page = javascript:alert(1)\n")));
    }
}
