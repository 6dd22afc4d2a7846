using System.Text;

namespace Engine;

/// <summary>
/// Text from outside (a scene value, a file name, a server's answer) as it may be shown in a message: control
/// characters, line and paragraph separators and the marks that reverse a line's direction are written as escapes
/// (<c>\e</c>, <c>\r</c>, <c>\n</c>, <c>\t</c>, <c>\0</c>, else <c>\uXXXX</c>), so a value can neither colour the
/// terminal nor break one message into lines that look like others.
/// </summary>
public static class ControlEscape
{
    public static string Text(string text)
    {
        int first = 0;
        while (first < text.Length && !Escaped(text[first]))
            first++;
        if (first == text.Length)
            return text;
        var shown = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!Escaped(c))
            {
                shown.Append(c);
                continue;
            }
            shown.Append(c switch
            {
                '\u001b' => @"\e",
                '\r' => @"\r",
                '\n' => @"\n",
                '\t' => @"\t",
                '\0' => @"\0",
                _ => $@"\u{(int)c:x4}",
            });
        }
        return shown.ToString();
    }

    private static bool Escaped(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u200e' and <= '\u200f') or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');
}
