using System.Globalization;
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>Every text of the game's screens stands out from what it is drawn on, measured in screenshots.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ContrastWindowTests
{
    private const double Readable = 4.5;

    private readonly PrivateDisplay _display;

    public ContrastWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void Every_text_on_the_menu_the_table_its_dialog_and_the_restart_screen_reaches_readable_contrast()
    {
        using var app = Menu(_display);
        var low = new List<string>();
        void Check(string screen, (int X, int Y, int W, int H)? within = null)
        {
            foreach (var (ratio, text) in Measure(app, within))
            {
                if (ratio < Readable)
                    low.Add($"{screen}: \"{text}\" {ratio:0.00}:1");
            }
        }
        Check("menu");
        Press(app, "Quick Warm-Up");
        app.UntilText(t => t.EndsWith($"|0 / {WarmupSize}", StringComparison.Ordinal), "the warm-up table");
        Check("table before the first card");
        app.Key("Right");
        Settle(app);
        Check("table");
        app.Key("Escape");
        app.Seconds(0.5);
        // What the dialog covers is dimmed on purpose; its own texts are on its 440 × 300 panel.
        Check("leave dialog", (50, 330, 440, 300));
        app.Key("Escape");
        app.Seconds(0.5);
        for (int i = 0; i < WarmupSize; i++)
        {
            app.Key("Right");
            Settle(app);
        }
        app.UntilText(t => t.EndsWith("|That's the deck!", StringComparison.Ordinal), "the restart screen", frames: 256);
        app.Seconds(0.5);
        Check("restart screen");
        Assert.True(low.Count == 0, "texts below 4.5:1: " + string.Join("; ", low));
    }

    /// <summary>
    /// For each text on screen: the contrast of its colour, laid over what it is drawn on, against that: the most
    /// common colour of the text's rectangle in a screenshot.
    /// </summary>
    internal static List<(double Ratio, string Text)> Measure(DesktopProgram app, (int X, int Y, int W, int H)? within = null)
    {
        var shot = app.Screenshot();
        var result = new List<(double, string)>();
        foreach (var line in app.ColouredTexts())
        {
            var bar = line.IndexOf('|');
            var text = line[(bar + 1)..];
            if (text.Trim().Length == 0)
                continue;
            var fields = line[..bar].Split(' ');
            var b = fields[..4].Select(v => (int)Math.Round(double.Parse(v, CultureInfo.InvariantCulture))).ToArray();
            if (within is var (x, y, w, h) && (b[0] < x || b[1] < y || b[0] + b[2] > x + w || b[1] + b[3] > y + h))
                continue;
            var colour = Engine.Color.TryParse(fields[4], out var c) ? c : throw new FormatException(line);
            var under = Underneath(shot, b[0], b[1], b[2], b[3]);
            var drawn = (R: under.R + (c.R * 255 - under.R) * c.A, G: under.G + (c.G * 255 - under.G) * c.A, B: under.B + (c.B * 255 - under.B) * c.A);
            double l1 = Luminance(drawn.R, drawn.G, drawn.B), l2 = Luminance(under.R, under.G, under.B);
            result.Add(((Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05), text));
        }
        return result;
    }

    /// <summary>The most common colour of a rectangle of the screenshot (colours within 8 of each other count as one).</summary>
    private static (double R, double G, double B) Underneath(Shot shot, int x, int y, int w, int h)
    {
        var buckets = new Dictionary<(int, int, int), (int N, long R, long G, long B)>();
        for (int j = Math.Max(0, y); j < Math.Min(shot.Height, y + h); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(shot.Width, x + w); i++)
            {
                var c = shot.At(i, j);
                var key = (c.R / 8, c.G / 8, c.B / 8);
                var n = buckets.GetValueOrDefault(key);
                buckets[key] = (n.N + 1, n.R + c.R, n.G + c.G, n.B + c.B);
            }
        }
        var most = buckets.Values.MaxBy(v => v.N);
        return (most.R / (double)most.N, most.G / (double)most.N, most.B / (double)most.N);
    }

    /// <summary>Relative luminance of an sRGB colour given in 0..255.</summary>
    private static double Luminance(double r, double g, double b)
    {
        static double Lin(double v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }
}
