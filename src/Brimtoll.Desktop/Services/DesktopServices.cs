using Brimtoll;
using Engine;

namespace Brimtoll.Desktop.Services;

/// <summary>
/// Attaches the desktop's stand-ins for the phone's platform services to the runtime: the application's identifier
/// (<c>app.id</c>), house adverts (<c>adverts.scene</c>), the review stand-in (<c>review.enabled</c>), the system's
/// link opener (store links to <c>links.store-page</c>), the main thread's queue for their completions and the
/// quality settings the window applies.
/// </summary>
internal static class DesktopServices
{
    public static void Attach(Runtime runtime, ContentLibrary content, SettingsService settings)
    {
        string storePage = PlatformSettings.StorePage(settings);
        var queue = MainThreadQueue.Of(runtime);
        var links = new SystemLinkOpener(storePage);
        runtime.Services.Set(new ApplicationInfo(PlatformSettings.AppId(settings)));
        runtime.Services.Set<ILinkOpener>(links);
        runtime.Services.Set<IReviewService>(new DesktopReview(queue, PlatformSettings.ReviewEnabled(settings), links, storePage));
        runtime.Services.Set<IAdvertService>(new HouseAdverts(runtime, content, PlatformSettings.AdvertScene(settings)));
    }

    /// <summary>The runtime's quality settings, starting from the window's own (frame rate, vertical sync, samples).</summary>
    public static QualitySettings Quality(Runtime runtime, Brimtoll.Desktop.Settings.DesktopSettings desktop)
    {
        var quality = QualitySettings.Of(runtime);
        quality.TargetFrameRate = desktop.TargetFps > 0 ? desktop.TargetFps : -1;
        quality.VSyncCount = desktop.VSync ? 1 : 0;
        quality.AntiAliasing = desktop.AntiAliasing;
        return quality;
    }
}
