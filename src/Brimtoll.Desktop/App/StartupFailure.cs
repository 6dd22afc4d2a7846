using System.Numerics;
using Brimtoll.Desktop.Cli;
using Brimtoll.Desktop.Settings;
using Brimtoll.Desktop.Readout;
using Brimtoll.Desktop.Text;
using Engine;
using Color = Engine.Color;

namespace Brimtoll.Desktop.App;

/// <summary>
/// A start that failed (a settings line that does not parse, a wrong store key, a store file that is not ours, a
/// data folder that cannot be made) is said where a player can see it: on standard error, in the log file, and, when
/// a window can open, on a plain screen with the message and the file to look at, until the window is closed.
/// </summary>
internal static class StartupFailure
{
    public const string Title = "Brimtoll Cards could not start";

    public static int Report(Options options, string message)
    {
        Console.Error.WriteLine("error: " + FileLogSink.OneLine(message, traces: false));
        var logPath = WriteToLog(message);
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is null)
        {
            try
            {
                Show(options, message, logPath);
            }
            catch (Exception ex) when (ex is StartupException or IOException or InvalidOperationException)
            {
                Console.Error.WriteLine("error: the error screen could not be shown: " + ex.Message);
            }
        }
        return 1;
    }

    /// <summary>The failure as one line of the log file; the log's path, or null when there is no log to write to.</summary>
    private static string? WriteToLog(string message)
    {
        try
        {
            var data = AppFolders.DataDirectory(GameSettings.AppName);
            Directory.CreateDirectory(data);
            var path = Path.Combine(data, Startup.LogFileName);
            using var sink = new FileLogSink(path, traces: false);
            sink.Write(LogLevel.Error, "Start-up failed: " + message);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static void Show(Options options, string message, string? logPath)
    {
        // The settings may be what failed: the window takes the shipped defaults.
        var settings = new DesktopSettings(540, 960, 30, VSync: true, HighDpi: true, Font: null, BoldFont: null);
        using var runtime = new Runtime(screenSize: new Vector2(540, 960));
        using var window = new Window(settings, options.Size);
        using var fonts = FontLibrary.Open(null, null);
        using var frame = new Frame(runtime, fonts, window: window) { AlwaysDraw = true };
        Build(runtime, message, logPath);
        while (!Window.CloseRequested)
        {
            frame.Run();
            if (options.Frames <= 0 || frame.Count < options.Frames)
                continue;
            if (options.Screenshot is not null)
                Screenshot.Save(options.Screenshot);
            if (options.PrintTexts)
                TextReadout.Write(runtime, Console.Out);
            break;
        }
        frame.Present();
    }

    private static void Build(Runtime runtime, string message, string? logPath)
    {
        var screen = new SceneObject(runtime, "StartupFailure", ui: true);
        screen.RectTransform!.Stretch();
        screen.AddComponent<Image>().Color = new Color(0.11f, 0.12f, 0.16f, 1f);
        Text(screen, "Title", Title, 30, 80, 60, bold: true);
        Text(screen, "Message", message, 20, 170, 520, bold: false);
        Text(screen, "Log", logPath is null ? "There is no log file." : "The log: " + logPath, 16, 720, 120, bold: false);
    }

    private static void Text(SceneObject parent, string name, string text, float size, float top, float height, bool bold)
    {
        var obj = new SceneObject(parent.Runtime, name, parent, ui: true);
        var rect = obj.RectTransform!;
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, top);
        rect.SizeDelta = new Vector2(-60, height);
        var field = obj.AddComponent<TextField>();
        field.Text = text;
        field.FontSize = size;
        field.Bold = bold;
        field.Color = Color.White;
        field.Alignment = TextAlignment.TopLeft;
    }
}
