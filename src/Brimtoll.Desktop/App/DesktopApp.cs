using System.Diagnostics;
using Brimtoll.Desktop.Cli;
using Brimtoll.Desktop.Testing;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.App;

/// <summary>The program's run: start-up, the window, the chosen screen and the frame loop until the window closes.</summary>
internal static class DesktopApp
{
    public static int Run(Options options, string content)
    {
        var started = Stopwatch.StartNew();
        using var startup = Startup.Open(content);
        var runtime = startup.Runtime;
        var library = new ContentLibrary(content);
        DisplayCheck.Ensure(options.Arguments);
        using var window = new Window(startup.Desktop, options.Size);
        var fonts = FontLibrary.Open(startup.Desktop.Font, startup.Desktop.BoldFont);
        try
        {
            using var frame = new Frame(runtime, fonts);
            var scenePath = ContentFolder.ScenePath(options.Scene);
            try
            {
                new SceneLoader(library).Load(runtime, scenePath);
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
            return Loop(options, runtime, frame, started, startup.Server);
        }
        finally
        {
            fonts.Dispose();
        }
    }

    private static int Loop(Options options, Runtime runtime, Frame frame, Stopwatch started, GameServer.BuiltInServer? server)
    {
        var control = options.Control ? new ControlChannel(Console.In) : null;
        string? shot = null;
        bool quit = false;
        while (!quit && !Window.CloseRequested)
        {
            frame.Run();
            server?.DrainLog();
            if (frame.Count == 1)
                Log.Info($"First frame drawn {started.Elapsed.TotalMilliseconds:0} ms after start.");
            if (shot is not null)
            {
                Screenshot.Save(shot);
                Console.Out.WriteLine("@shot " + shot);
                shot = null;
            }
            bool last = options.Frames > 0 && frame.Count >= options.Frames;
            if (last && options.Screenshot is not null)
                Screenshot.Save(options.Screenshot);
            Frame.Present();
            if (last)
            {
                if (options.PrintTexts)
                    TextReadout.Write(runtime, Console.Out);
                break;
            }
            while (control?.Poll() is { } command)
                quit |= Obey(command, runtime, frame, ref shot);
            if (control is { Closed: true })
                quit = true;
        }
        return 0;
    }

    /// <summary>Carries out one test command; true when it ends the program.</summary>
    private static bool Obey(string command, Runtime runtime, Frame frame, ref string? shot)
    {
        var parts = command.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
            return false;
        switch (parts[0])
        {
            case "shot" when parts.Length == 2:
                if (Screenshot.Problem(parts[1]) is { } problem)
                    Console.Out.WriteLine("@error shot: " + problem);
                else
                    shot = parts[1];
                return false;
            case "texts":
                TextReadout.Write(runtime, Console.Out);
                return false;
            case "frame":
                Console.Out.WriteLine($"@frame {frame.Count}");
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
            case "quit":
                Console.Out.WriteLine("@bye");
                return true;
            default:
                Console.Out.WriteLine("@error unknown command: " + command);
                return false;
        }
    }
}
