using System.Text;

namespace Brimtoll;

/// <summary>
/// Names the players in a card's text: <c>{player}</c> is whose turn it is, <c>{next}</c> the player after,
/// <c>{random}</c> another player (never the one whose turn it is). Without players they read as words that still
/// make sense ("someone", "the next player", capitalised at a sentence's start). The random pick comes from the game's seed and the card's place in
/// its deck, so the same game shows the same name again (after an undo or when resumed). Text without a brace comes
/// back as it is, without a copy.
/// </summary>
public static class Placeholders
{
    public const string Player = "{player}";
    public const string Next = "{next}";
    public const string Random = "{random}";

    public const string NoPlayer = "someone";
    public const string NoNext = "the next player";
    public const string NoRandom = "someone";

    public static string Resolve(string text, IReadOnlyList<string> players, int turn, int seed, int cardIndex)
    {
        if (text.IndexOf('{') < 0)
            return text;
        var result = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            if (open < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }
            result.Append(text, i, open - i);
            if (Name(text, open, players, turn, seed, cardIndex) is var (name, length))
            {
                result.Append(name);
                i = open + length;
            }
            else
            {
                result.Append('{');
                i = open + 1;
            }
        }
        return result.ToString();
    }

    // The name a placeholder at this place stands for, with the placeholder's length; none for any other brace.
    private static (string Name, int Length)? Name(string text, int at, IReadOnlyList<string> players, int turn, int seed, int cardIndex)
    {
        int n = players.Count;
        int current = n > 0 ? Mod(turn, n) : 0;
        if (At(text, at, Player))
            return (n > 0 ? players[current] : Word(NoPlayer, text, at), Player.Length);
        if (At(text, at, Next))
            return (n > 0 ? players[(current + 1) % n] : Word(NoNext, text, at), Next.Length);
        if (At(text, at, Random))
            return (n > 1 ? players[Other(current, n, seed, cardIndex)] : Word(NoRandom, text, at), Random.Length);
        return null;
    }

    // The word for no player, capitalised where it starts a sentence (as a name would be).
    private static string Word(string word, string text, int at)
    {
        int i = at - 1;
        while (i >= 0 && text[i] == ' ')
            i--;
        return i < 0 || text[i] is '.' or '!' or '?' or '\n' ? char.ToUpperInvariant(word[0]) + word[1..] : word;
    }

    /// <summary>Another player than the current one, the same for the same game and card.</summary>
    public static int Other(int current, int count, int seed, int cardIndex)
    {
        uint mixed = Mix(unchecked((uint)seed * 0x9E3779B9u ^ (uint)cardIndex));
        int step = 1 + (int)(mixed % (uint)(count - 1));
        return (current + step) % count;
    }

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    private static bool At(string text, int at, string token) => string.CompareOrdinal(text, at, token, 0, token.Length) == 0;

    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
