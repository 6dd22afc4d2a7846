/*
 * Turns marked-up text into a list of runs, each with a single style. Parse scans once, gathering
 * shown characters in a buffer and handing each possible tag to TryApply, which changes the style
 * variables the local functions share. Flush has to run before a style change, so that the
 * gathered text keeps the style it was written under. Strip reuses Parse, so both agree on what
 * counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The markup of rich text labels: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB or name&gt; and &lt;size=N&gt;, each
/// closed by its end tag (&lt;/b&gt;, &lt;/i&gt;, &lt;/color&gt;, &lt;/size&gt;). Anything else that looks like a tag,
/// and an end tag without its start, is shown as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, Color baseColor, float baseSize)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // Depths rather than flags: in "<b><b>x</b>y</b>" the y is still bold.
        int bold = 0, italic = 0;
        var current = new StringBuilder();
        Color color = baseColor;
        float size = baseSize;

        void Flush()
        {
            if (current.Length == 0)
                return;
            runs.Add(new TextRun(current.ToString(), bold > 0, italic > 0, color, size));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // When no tag applies, only this one character is taken as text, so a later tag is
            // still found: in "1 < 2 <b>x" the first try is " 2 <b", which fails, and "<b>" is
            // read on its own afterwards.
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        bool TryApply(ReadOnlySpan<char> tag)
        {
            switch (tag)
            {
                case "b": Flush(); bold++; return true;
                case "i": Flush(); italic++; return true;
                // An end tag matches only while its style is open; otherwise it reaches the final
                // false and stays visible.
                case "/b" when bold > 0: Flush(); bold--; return true;
                case "/i" when italic > 0: Flush(); italic--; return true;
                case "/color" when colors.Count > 0: Flush(); color = colors.Pop(); return true;
                case "/size" when sizes.Count > 0: Flush(); size = sizes.Pop(); return true;
            }
            if (tag.StartsWith("color=") && Color.TryParse(Unquote(tag[6..]), out var c))
            {
                Flush();
                // Saves the enclosing colour for the end tag to restore.
                colors.Push(color);
                color = c;
                return true;
            }
            // The invariant culture keeps "1.5" readable under any locale, and s > 0 refuses zero,
            // negative sizes and NaN.
            if (tag.StartsWith("size=") && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
            {
                Flush();
                sizes.Push(size);
                size = s;
                return true;
            }
            return false;
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text, Color.White, 1f))
            sb.Append(run.Text);
        return sb.ToString();
    }

    private static string Unquote(ReadOnlySpan<char> value)
    {
        value = value.Trim();
        // The length test stops a lone quote from counting as both ends of a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            value = value[1..^1];
        return value.ToString();
    }
}
