using System.Diagnostics;
using Brimtoll.Desktop.Audio;
using Brimtoll.Desktop.Cli;
using Brimtoll.Desktop.Quality;
using Brimtoll.Desktop.Services;
using Brimtoll.Desktop.Settings;
using Brimtoll.Desktop.Readout;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.App;

/// <summary>The program's run: start-up, the window, the chosen screen and the frame loop until the window closes.</summary>
internal static class DesktopApp
{
    public static int Run(Options options, string content, Replay.Session? replay = null, ITestMode? testMode = null)
    {
        var started = Stopwatch.StartNew();
        // A recorded session and its replay run on the same seed and on a fresh store, so they play the same.
        int? seed = replay?.Seed ?? (options.Record is not null ? Random.Shared.Next() : null);
        using var startup = Startup.Open(content, seed: seed, store: seed is null ? null : new MemoryKeyValueStore());
        var runtime = startup.Runtime;
        runtime.Animation.ReduceMotion = ReduceMotion(startup.Desktop);
        var library = new ContentLibrary(content);
        runtime.Services.Set(library);
        DisplayCheck.Ensure(options.Arguments);
        // The font atlases are made on another thread while the window opens.
        var fontsReady = FontLibrary.Prepare(startup.Desktop.Font, startup.Desktop.BoldFont);
        // Test mode runs frames as fast as it is told to: no frame cap, no wait for the vertical blank.
        var desktop = testMode is not null ? startup.Desktop with { TargetFps = 0, VSync = false } : startup.Desktop;
        using var window = new Window(desktop, options.Size, content, startup.DataFolder);
        var fonts = FontLibrary.Open(fontsReady);
        // The runtime's services are disposed with it, after the window has closed.
        var audio = RaylibAudio.Open(desktop.Mute);
        runtime.Services.Set<IAudioOutput>(audio);
        DesktopServices.Attach(runtime, library, startup.Settings);
        try
        {
            using var frame = new Frame(runtime, fonts, testMode?.FrameSeconds, desktop.TargetFps, window)
            {
                Quality = new WindowQuality(DesktopServices.Quality(runtime, desktop), desktop.AntiAliasing, testMode is not null),
            };
            var scenePath = replay?.Scene ?? ContentFolder.ScenePath(options.Scene);
            LoadedScene loaded;
            try
            {
                loaded = new SceneLoader(library).Load(runtime, scenePath);
            }
            catch (SceneLoadException ex)
            {
                foreach (var e in ex.Errors)
                    Console.Error.WriteLine("error: " + e);
                return 1;
            }
            catch (ContentException ex)
            {
                Console.Error.WriteLine($"error: {scenePath}: {ex.Message}");
                return 1;
            }
            using var recorder = options.Record is { } record ? Replay.SessionRecorder.Create(record, seed!.Value, scenePath) : null;
            frame.Recorder = recorder;
            frame.Player = replay is null ? null : new Replay.SessionPlayer(replay);
            using var hot = options.Watch
                ? Authoring.HotReload.Start(runtime, library, content, Path.Combine(startup.DataFolder, UserDataFolder.DecksFolder), scenePath, loaded, audio, fonts)
                : null;
            if (hot is not null)
            {
                frame.AddTool(hot);
                frame.Hot = hot;
            }
            var server = startup.Server;
            frame.Server = server;
            frame.FirstFrame = () =>
            {
                Log.Info($"First frame drawn {started.Elapsed.TotalMilliseconds:0} ms after start, {StartupProfile.SinceProcessStart():0} ms after the process started.");
                // The built-in server starts once the first frame is drawn, so its start takes nothing from the window's.
                server?.Launch();
            };
            return testMode is not null ? testMode.Run(new DesktopSession(runtime, frame, audio, server, hot)) : Loop(options, runtime, frame);
        }
        finally
        {
            fonts.Dispose();
        }
    }

    /// <summary>The setting, else the desktop's preference, else full motion.</summary>
    private static bool ReduceMotion(DesktopSettings settings)
    {
        if (settings.ReduceMotion is bool chosen)
        {
            if (chosen)
                Log.Info("Motion: reduced (setting motion.reduce).");
            return chosen;
        }
        if (SystemMotion.Read() is (true, var source))
        {
            Log.Info($"Motion: reduced (the desktop's preference, {source}).");
            return true;
        }
        return false;
    }

    private static int Loop(Options options, Runtime runtime, Frame frame)
    {
        while (!Window.CloseRequested)
        {
            frame.Run();
            bool last = (options.Frames > 0 && frame.Count >= options.Frames) || frame.Player is { Ended: true };
            if (!last)
                continue;
            if (options.Screenshot is not null)
            {
                frame.Redraw();
                Screenshot.Save(options.Screenshot);
            }
            if (options.PrintTexts)
                TextReadout.Write(runtime, Console.Out, frame.OverlayLabels);
            break;
        }
        // The last frame drawn is shown as the loop leaves.
        frame.Present();
        return 0;
    }
}
