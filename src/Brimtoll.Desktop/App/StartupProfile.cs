using System.Diagnostics;
using System.Runtime;
using Engine;

namespace Brimtoll.Desktop.App;

/// <summary>
/// Start-up time. The runtime records which methods the start compiles (a profile in the user's data folder) and
/// at the next start compiles them ahead on other cores while the main thread opens the window, so what ahead-of-time
/// code leaves to the JIT (generic instances across assemblies, the scene loader's reflection) is mostly ready
/// when it is first called. The first start ever, with no data folder yet, only records.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Begin()
    {
        try
        {
            var folder = AppFolders.DataDirectory(GameSettings.AppName);
            if (!Directory.Exists(folder))
                return;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Without the profile the start is only slower.
        }
    }

    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
