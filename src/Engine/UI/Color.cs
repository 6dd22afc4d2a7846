/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. TryParse looks up
 * a name, or passes the digits after '#' to TryHex, which packs them into one uint and splits that
 * through FromBytes. ToString goes the other way through ToBytes, so its text parses back to the
 * same bytes. Components are clamped only on the way to bytes; products and constructor values may
 * lie outside 0 to 1.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with components from 0 to 1 (straight alpha). Text form "#RRGGBBAA".</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Component-wise product: a tint applied to a colour.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The colour in bytes, each component clamped to 0..1 and rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Rounds to the nearest byte, ties to even: 0.5 gives 127.5, which becomes 128 (hex 80). The
    /// clamp comes first because larger or negative values would not fit a byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a name (white, black, clear, red, green, blue, yellow, gray).</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // A failed parse leaves the default value, whose alpha is 0, not the constructor's 1.
        color = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        text = text.Trim();
        if (text[0] != '#')
        {
            Color? named = text.ToLowerInvariant() switch
            {
                "white" => White,
                "black" => Black,
                "clear" => Clear,
                "red" => Red,
                "green" => Green,
                "blue" => Blue,
                "yellow" => Yellow,
                "gray" or "grey" => Gray,
                _ => null,
            };
            color = named ?? default;
            return named.HasValue;
        }
        var hex = text.AsSpan(1);
        if (hex.Length == 3)
        {
            // Each digit is doubled, so "#F80" is read as "FF8800".
            Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryHex(wide, out color);
        }
        return TryHex(hex, out color);
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        // AllowHexSpecifier by itself refuses signs, spaces and a "0x" prefix. Eight digits
        // exactly fill a uint.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Six digits carry no alpha, so they move up one byte and FF goes below: FF8000 becomes
        // FF8000FF, opaque.
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public override string ToString()
    {
        var (r, g, b, a) = ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
