using System.Globalization;
using System.Text.RegularExpressions;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>The game's main screen in the real program: the menu, and the warm-up deck's table one click away.</summary>
internal static class GameScreen
{
    /// <summary>The middle of the top card, in window pixels of the 540 × 960 window.</summary>
    public const int CardX = 270, CardY = 490;

    public const int WarmupSize = 12;

    /// <summary>The program on the menu.</summary>
    public static DesktopProgram Menu(PrivateDisplay display, IReadOnlyDictionary<string, string>? environment = null, string? home = null)
    {
        var app = new DesktopProgram(display, "main", environment, home);
        app.UntilText(t => t.EndsWith("|Quick Warm-Up", StringComparison.Ordinal), "the menu");
        return app;
    }

    /// <summary>Where a text is on screen: the middle of its element (a button's label covers the button).</summary>
    public static (int X, int Y) Where(DesktopProgram app, string text)
    {
        var b = Bounds(app, text);
        return ((int)Math.Round(b.X + b.W / 2), (int)Math.Round(b.Y + b.H / 2));
    }

    /// <summary>A text's element on screen: its left, top, width and height in window pixels.</summary>
    public static (double X, double Y, double W, double H) Bounds(DesktopProgram app, string text)
    {
        var line = app.Texts().First(t => t.EndsWith("|" + text, StringComparison.Ordinal));
        var b = line[..line.IndexOf('|')].Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return (b[0], b[1], b[2], b[3]);
    }

    /// <summary>Clicks the button with this label.</summary>
    public static void Press(DesktopProgram app, string label)
    {
        var (x, y) = Where(app, label);
        app.Click(x, y);
    }

    /// <summary>The program at the warm-up deck's table, before the first card, ready for input.</summary>
    public static DesktopProgram Table(PrivateDisplay display, IReadOnlyDictionary<string, string>? environment = null, string? home = null)
    {
        var app = Menu(display, environment, home);
        Press(app, "Quick Warm-Up");
        app.UntilText(t => t.EndsWith($"|0 / {WarmupSize}", StringComparison.Ordinal), "the warm-up table");
        return app;
    }

    /// <summary>The cards dealt so far, from the counter.</summary>
    public static int Dealt(DesktopProgram app)
    {
        var texts = app.Texts();
        foreach (var t in texts)
        {
            var m = Regex.Match(t, $@"\|(\d+) / {WarmupSize}$");
            if (m.Success)
                return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        throw new Xunit.Sdk.XunitException("No counter on screen; texts: " + string.Join(" / ", texts));
    }

    /// <summary>Lets a draw play out: its pause, the card coming in, and the time until the next draw is taken.</summary>
    public static void Settle(DesktopProgram app) => app.Seconds(1);

    /// <summary>A press at one point, the pointer through the others one frame each, and the release at the last.</summary>
    public static void Gesture(DesktopProgram app, params (int X, int Y)[] path)
    {
        app.MoveTo(path[0].X, path[0].Y);
        app.MouseDown();
        foreach (var (x, y) in path.Skip(1))
            app.MoveTo(x, y);
        app.MouseUp();
    }
}
