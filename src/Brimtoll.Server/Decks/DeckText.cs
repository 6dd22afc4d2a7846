using System.Text.RegularExpressions;
using Brimtoll.Protocol;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Decks;

/// <summary>Rules for the texts a deck file may hold.</summary>
public static partial class DeckText
{
    /// <summary>
    /// Deck ids and card keys: they end up in preference keys and addresses on the client.
    /// Never a '.', which joins the two into a card identifier (<see cref="CardIds"/>).
    /// </summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,31}$")]
    public static partial Regex Slug();

    /// <summary>Trims authoring whitespace and normalises line ends; YAML block texts end in a line break.</summary>
    public static string Clean(string text) => text.Replace("\r\n", "\n").Trim();

    /// <summary>Why a text cannot be a card or deck text, or null when it can.</summary>
    public static string? Problem(string text, int maxLength)
    {
        if (text.Length == 0)
            return "is empty";
        if (text.Length > maxLength)
            return $"is longer than {maxLength} characters";
        if (text.Any(c => char.IsControl(c) && c != '\n'))
            return "contains a control character";
        return WireText.Problem(text) is { } wire ? wire + ", which the wire format cannot carry" : null;
    }
}
