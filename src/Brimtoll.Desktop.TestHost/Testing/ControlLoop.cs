using System.Globalization;
using Brimtoll.Desktop.App;
using Brimtoll.Desktop.Cli;
using Brimtoll.Desktop.Readout;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.TestHost.Testing;

/// <summary>
/// Test mode: the first frame is drawn, then frames run only when a command asks for them, each of the fixed
/// frame time, so what a test sees never depends on the wall clock. A drawn frame is shown (and the window's
/// events taken) as the next one begins, so a screenshot reads the frame the program drew last.
/// </summary>
internal sealed class ControlLoop : ITestMode
{
    public double FrameSeconds => ControlChannel.FrameSeconds;

    public int Run(DesktopSession session)
    {
        var control = new ControlChannel(Console.In, session.Hot);
        session.Frame.Run();
        while (control.Next() is { } command)
        {
            bool quit = Obey(command, session, control);
            // A command that runs no frame (a server stopped, a reload waited for) still brings the server's lines.
            session.Server?.DrainLog();
            if (quit)
                break;
        }
        return 0;
    }

    /// <summary>Carries out one test command; true when it ends the program.</summary>
    private static bool Obey(string command, DesktopSession session, ControlChannel control)
    {
        var (runtime, frame, audio, server, _) = session;
        var parts = command.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
            return false;
        switch (parts[0])
        {
            case "frame" when parts.Length == 1 || int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _):
                int frames = parts.Length == 1 ? 1 : int.Parse(parts[1], CultureInfo.InvariantCulture);
                for (int i = 0; i < frames; i++)
                {
                    frame.Run();
                    if (Window.CloseRequested)
                    {
                        Console.Out.WriteLine("@bye");
                        return true;
                    }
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
