/*
 * Holds one row per listed option and renders the rows in two ways: `BuildUsage` as aligned plain
 * text and `Markdown` as a table. Both take the rows in their listed order and get the left column
 * from `Name`. The table only describes: `CommandLine.Parse` recognises options by its own switch,
 * so a new option needs a row here and a case there.
 */
using System.Text;

namespace Brimtoll.Desktop.Cli;

/// <summary>
/// The program's options, listed once: the usage text of <c>--help</c> and the README's options table are both made
/// from these rows (a test keeps the README's copy in step). Texts in backticks are code in the README.
/// </summary>
public static class OptionTable
{
    /// <summary>
    /// `Argument` is empty for an option that takes no value, and in square brackets when the value
    /// may be left out. `Help` goes into a Markdown cell unescaped, so a `|` or a line break in it
    /// would break the table.
    /// </summary>
    public sealed record Row(string Option, string Argument, string Help);

    /// <summary>
    /// Must stay above `Usage`: static initialisers run in textual order, and `BuildUsage` would
    /// find this null if it came later. The size limits are filled in from `WindowSize`, so the
    /// text follows the limits that the parser enforces.
    /// </summary>
    public static readonly IReadOnlyList<Row> Rows =
    [
        new("--scene", "NAME", "open this screen: a file in `content/scenes` without `.yaml` (such as `tests/button`), or a content path; default `main`, the game"),
        new("--content", "DIR", "the content folder; default the package's own (`content/` beside the program, or in a macOS app's `Contents/Resources`), else `./content`, else the nearest `content/` with a `settings.ini` above the program"),
        new("--size", "WxH", $"the window's size at start-up in pixels ({WindowSize.Min} to {WindowSize.Max} each), instead of the settings' `window.width` and `window.height`"),
        new("--check", "", "validate every scene file under `content/scenes` and the own decks in the data folder's `decks` and exit: 0 without errors, 1 with them (each as `file:line: message`); a line with a character no font has is warned of (`file:line: warning: ...`) without failing"),
        new("--format", "NAME", "with `--check`: `text` (the default) or `editor`: one `file:line:col: error: message` line per error on standard output, the file under the content folder, for an editor's build command to jump to"),
        new("--watch", "", "reload the open screen in place whenever a scene file, clip, sprite or own deck is saved; a broken file leaves the screen as it is and shows its `file:line` error on the overlay until it is mended (see `docs/authoring.md`)"),
        new("--record", "FILE", "write the session's input and frame times to FILE (its folder must exist), to be played back with `--replay`; the session runs on a fresh preference store in memory, so the saved game is neither read nor changed; not with `--watch`"),
        new("--replay", "FILE", "play a recorded session back: the same random seed, screen, input and frame times, so it reaches the same screens and cards; then exit (with `--texts`, print the texts shown at the end). A file that is not a whole recording is refused with its line"),
        new("--frames", "N", "run N frames, then exit"),
        new("--screenshot", "FILE", "with `--frames` (default 3): write a PNG of the last frame into an existing folder"),
        new("--texts", "", "with `--frames` or `--replay`: print each text shown, one line each, on exit"),
        new("--control", "", "in the test host (`src/Brimtoll.Desktop.TestHost`) only, the game refuses it: test mode: frames run only when asked, each 1/64 s of game time; commands on standard input (`frame [N]`, `shot FILE`, `texts`, `sounds`, `size W H`, `server stop`, `server start`, `reload [S]`: with `--watch`, wait up to S seconds of wall time for the watcher to take saved files and reload the screen, `web [S]`: wait up to S seconds until no web request is in flight, `quit`), answers on standard output starting with `@`; work on wall time (the watcher, the server, downloads) is waited for with these, frames run on game time"),
        new("--bench", "[N]", "in the test host only: the frame-time benchmark: the menu and the table with a card in flight (with `--scene`, that screen), each drawn by the program and by a hand-written loop in alternating rounds, N frames per half (default 1000)"),
        new("--version", "", "print the game's version (`Brimtoll Cards` and the number) and exit"),
        new("--help", "", "show this text"),
    ];

    /// <summary>The text <c>--help</c> prints.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>The README's options table, in Markdown.</summary>
    public static string Markdown()
    {
        // Built anew on each call, unlike `Usage`, which is made once when the class is
        // initialised.
        var text = new StringBuilder("| option | what |\n|---|---|\n");
        // The option is wrapped in backticks here, while those inside `Help` are kept as they are,
        // so both show as code.
        foreach (var row in Rows)
            text.Append("| `").Append(Name(row)).Append("` | ").Append(row.Help).Append(" |\n");
        return text.ToString();
    }

    /// <summary>
    /// Gives `--size WxH`, or just `--check` without a trailing space when there is no argument.
    /// </summary>
    private static string Name(Row row) => row.Argument.Length == 0 ? row.Option : row.Option + " " + row.Argument;

    private static string BuildUsage()
    {
        var text = new StringBuilder("Usage: Brimtoll.Desktop [options]\n");
        text.Append("(through dotnet: dotnet run --project src/Brimtoll.Desktop -c Release -- [options])\n\n");
        // The longest name plus a gap of two: `--screenshot FILE` has 17 characters, so names are
        // padded to 19 and the help texts start in one column.
        int width = Rows.Max(r => Name(r).Length) + 2;
        // Backticks are dropped because a terminal would show them literally.
        foreach (var row in Rows)
            text.Append("  ").Append(Name(row).PadRight(width)).Append(row.Help.Replace("`", "")).Append('\n');
        // The text ends without a line break, so whoever prints it adds one.
        text.Append("\nSettings: content/settings.ini, overridden by the user's settings.ini and BRIMTOLL_* environment variables (see README).");
        return text.ToString();
    }
}
