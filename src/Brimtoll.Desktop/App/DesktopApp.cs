using System.Diagnostics;
using System.Globalization;
using Brimtoll.Desktop.Audio;
using Brimtoll.Desktop.Cli;
using Brimtoll.Desktop.Quality;
using Brimtoll.Desktop.Services;
using Brimtoll.Desktop.Settings;
using Brimtoll.Desktop.Testing;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.App;

/// <summary>The program's run: start-up, the window, the chosen screen and the frame loop until the window closes.</summary>
internal static class DesktopApp
{
    public static int Run(Options options, string content, Replay.Session? replay = null)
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
        var desktop = options.Control ? startup.Desktop with { TargetFps = 0, VSync = false } : startup.Desktop;
        using var window = new Window(desktop, options.Size, content, startup.DataFolder);
        var fonts = FontLibrary.Open(fontsReady);
        // The runtime's services are disposed with it, after the window has closed.
        var audio = RaylibAudio.Open(desktop.Mute);
        runtime.Services.Set<IAudioOutput>(audio);
        DesktopServices.Attach(runtime, library, startup.Settings);
        try
        {
            using var frame = new Frame(runtime, fonts, options.Control ? ControlChannel.FrameSeconds : null, desktop.TargetFps)
            {
                Quality = new WindowQuality(DesktopServices.Quality(runtime, desktop), desktop.AntiAliasing, options.Control),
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
                frame.BeforeFrame = hot.Poll;
            }
            return options.Control ? ControlLoop(runtime, frame, audio, started, startup.Server, hot) : Loop(options, runtime, frame, started, startup.Server);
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

    private static int Loop(Options options, Runtime runtime, Frame frame, Stopwatch started, GameServer.BuiltInServer? server)
    {
        while (!Window.CloseRequested)
        {
            frame.Run();
            server?.DrainLog();
            bool last = (options.Frames > 0 && frame.Count >= options.Frames) || frame.Player is { Ended: true };
            if (last && options.Screenshot is not null)
            {
                frame.Redraw();
                Screenshot.Save(options.Screenshot);
            }
            frame.Present();
            if (frame.Count == 1)
            {
                Log.Info($"First frame drawn {started.Elapsed.TotalMilliseconds:0} ms after start, {StartupProfile.SinceProcessStart():0} ms after the process started.");
                // The built-in server starts once the first frame is on screen, so its start takes nothing from the window's.
                server?.Launch();
            }
            if (last)
            {
                if (options.PrintTexts)
                    TextReadout.Write(runtime, Console.Out, frame.OverlayLabels);
                break;
            }
        }
        return 0;
    }

    /// <summary>
    /// Test mode: the first frame is drawn, then frames run only when a command asks for them, each of the fixed
    /// frame time, so what a test sees never depends on the wall clock. A drawn frame is shown (and the window's
    /// events taken) just before the next one runs, so a screenshot reads the frame the program drew last.
    /// </summary>
    private static int ControlLoop(Runtime runtime, Frame frame, RaylibAudio audio, Stopwatch started, GameServer.BuiltInServer? server, Authoring.HotReload? hot)
    {
        var control = new ControlChannel(Console.In, hot);
        frame.Run();
        Log.Info($"First frame drawn {started.Elapsed.TotalMilliseconds:0} ms after start, {StartupProfile.SinceProcessStart():0} ms after the process started.");
        server?.Launch();
        while (control.Next() is { } command)
        {
            bool quit = Obey(command, runtime, frame, audio, server, control);
            server?.DrainLog();
            if (quit)
                break;
        }
        return 0;
    }

    /// <summary>Carries out one test command; true when it ends the program.</summary>
    private static bool Obey(string command, Runtime runtime, Frame frame, RaylibAudio audio, GameServer.BuiltInServer? server, ControlChannel control)
    {
        var parts = command.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
            return false;
        switch (parts[0])
        {
            case "frame" when parts.Length == 1 || int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _):
                int frames = parts.Length == 1 ? 1 : int.Parse(parts[1], CultureInfo.InvariantCulture);
                for (int i = 0; i < frames; i++)
                {
                    frame.Present();
                    if (Window.CloseRequested)
                    {
                        Console.Out.WriteLine("@bye");
                        return true;
                    }
                    frame.Run();
                }
                Console.Out.WriteLine($"@frame {frame.Count} drawn {frame.Drawn}");
                return false;
            case "shot" when parts.Length == 2:
                if (Screenshot.Problem(parts[1]) is { } problem)
                {
                    Console.Out.WriteLine("@error shot: " + problem);
                    return false;
                }
                // A frame that changed nothing was not drawn, and the one shown before it is no longer in the buffer.
                frame.Redraw();
                Screenshot.Save(parts[1]);
                Console.Out.WriteLine("@shot " + parts[1]);
                return false;
            case "texts":
                TextReadout.Write(runtime, Console.Out, frame.OverlayLabels);
                return false;
            case "sounds":
                Console.Out.WriteLine(("@sounds " + (audio.IsOpen ? "on" : "silent") + " " + string.Join(' ', audio.Played.Select(p => $"{p.Name}={p.Count}"))).TrimEnd());
                return false;
            case "size" when parts.Length == 2 && parts[1].Split(' ') is [var w, var h] && int.TryParse(w, out int width) && int.TryParse(h, out int height):
                if (!WindowSize.Fits(width, height))
                {
                    Console.Out.WriteLine($"@error size: width and height must be from {WindowSize.Min} to {WindowSize.Max}");
                    return false;
                }
                Raylib.SetWindowSize(width, height);
                Console.Out.WriteLine($"@size {width} {height}");
                return false;
            // The built-in server stopped and started again while the game goes on: a server lost and back.
            case "server" when parts.Length == 2 && parts[1] is "stop" or "start":
                if (server is null)
                {
                    Console.Out.WriteLine("@error server: no built-in server runs");
                    return false;
                }
                if (parts[1] == "stop")
                    server.Stop();
                else
                    server.Restart();
                Console.Out.WriteLine("@server " + parts[1]);
                return false;
            // The watcher runs on wall time (the system's notices, then its quiet period), frames on game time: a test
            // that saved a file waits here for the reload rather than for a count of frames.
            case "reload" when parts.Length == 1 || double.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _):
                Console.Out.WriteLine(control.AwaitReload(parts.Length == 1 ? ControlChannel.ReloadSeconds : double.Parse(parts[1], CultureInfo.InvariantCulture)));
                return false;
            case "web" when parts.Length == 1 || double.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _):
                Console.Out.WriteLine(ControlChannel.AwaitWeb(runtime.Services.Get<WebClient>(), parts.Length == 1 ? ControlChannel.WebSeconds : double.Parse(parts[1], CultureInfo.InvariantCulture)));
                return false;
            case "quit":
                Console.Out.WriteLine("@bye");
                return true;
            default:
                Console.Out.WriteLine("@error unknown command: " + command);
                return false;
        }
    }
}
