/*
 * Turns the argument list into an `Options` record in one pass from left to right, each option
 * replacing the record with a changed copy, so the last of a repeated option wins. Options that
 * take a value fetch it through the local `Value`, which moves the loop's index past it. Rules
 * that span several options are checked after the loop, when their order on the command line no
 * longer matters. The first failure ends the parse through `Fail`.
 */
using System.Globalization;

namespace Brimtoll.Desktop.Cli;

/// <summary>Parses the program's options; anything unknown or malformed is an error with a message for the usage text.</summary>
public static class CommandLine
{
    /// <summary>What <c>--help</c> prints; made from <see cref="OptionTable"/>.</summary>
    public static string Usage => OptionTable.Usage;

    /// <summary>The options, or null with the reason.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var o = new Options { Arguments = args.ToArray() };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and steps over it, unless it starts with `--`: in `--scene
            // --check` the scene gets no value and the parse fails, rather than opening a screen
            // called `--check`.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                // Callers treat null like an unusable value; the `Length: > 0` patterns turn down
                // an empty argument as well.
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--check":
                    o = o with { Check = true };
                    break;
                case "--texts":
                    o = o with { PrintTexts = true };
                    break;
                case "--watch":
                    o = o with { Watch = true };
                    break;
                case "--control":
                    o = o with { Control = true };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene)
                        return Fail(out error, "--scene needs a screen name");
                    o = o with { Scene = scene };
                    break;
                case "--content":
                    if (Value() is not { Length: > 0 } content)
                        return Fail(out error, "--content needs a folder");
                    o = o with { Content = content };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot)
                        return Fail(out error, "--screenshot needs a file name");
                    o = o with { Screenshot = shot };
                    break;
                case "--format":
                    // A missing value is null and lands in the default case with the unknown
                    // names.
                    switch (Value())
                    {
                        case "text":
                            o = o with { CheckFormat = Engine.SceneCheckFormat.Text };
                            break;
                        case "editor":
                            o = o with { CheckFormat = Engine.SceneCheckFormat.Editor };
                            break;
                        default:
                            return Fail(out error, "--format needs text or editor");
                    }
                    break;
                case "--record":
                    if (Value() is not { Length: > 0 } record)
                        return Fail(out error, "--record needs a file name");
                    o = o with { Record = record };
                    break;
                case "--replay":
                    if (Value() is not { Length: > 0 } replay)
                        return Fail(out error, "--replay needs a recorded session's file");
                    o = o with { Replay = replay };
                    break;
                case "--frames":
                    if (!TryCount(Value(), out int frames))
                        return Fail(out error, "--frames needs a whole number of at least 1");
                    o = o with { Frames = frames };
                    break;
                case "--size":
                    if (!TrySize(Value(), out var size))
                        return Fail(out error, $"--size needs WIDTHxHEIGHT from {WindowSize.Min} to {WindowSize.Max} each, such as 540x960");
                    o = o with { Size = size };
                    break;
                case "--bench":
                    o = o with { Bench = true };
                    // The count is optional, so the next argument is only looked at and is
                    // consumed just when it is a valid count. `--bench 200` sets 200 and skips it;
                    // `--bench --scene x` keeps the default; `--bench 0` leaves the 0 for the next
                    // pass, which reports it as an unknown option.
                    if (i + 1 < args.Count && TryCount(args[i + 1], out int n))
                    {
                        o = o with { BenchFrames = n };
                        i++;
                    }
                    break;
                default:
                    return Fail(out error, $"unknown option \"{a}\"");
            }
        }
        // Has to come before the `--texts` rule below: `--texts --screenshot a.png` passes it
        // because the frame count is 3 by then.
        if (o.Screenshot is not null && o.Frames == 0)
            o = o with { Frames = 3 };
        // Asks the arguments and not the record, since `--format text` leaves `CheckFormat` at its
        // default and could not be told from no option at all.
        if (args.Contains("--format") && !o.Check)
            return Fail(out error, "--format goes with --check");
        if (o.PrintTexts && o.Frames == 0 && o.Replay is null)
            return Fail(out error, "--texts needs --frames or --replay");
        if (o.Record is not null && o.Watch)
            return Fail(out error, "--record goes without --watch: a reload is not recorded, so the replay would not follow it");
        if (o.Replay is not null && (o.Record is not null || o.Control || o.Bench || o.Watch))
            return Fail(out error, "--replay plays a recording as it was: it goes with none of --record, --control, --bench and --watch");
        return o;
    }

    /// <summary>
    /// Returns null so that a caller can set the message and leave `Parse` in one statement.
    /// </summary>
    private static Options? Fail(out string error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// `NumberStyles.None` admits digits only, so `+5`, `-5` and ` 5` fail, as do null, an empty
    /// text and a number too large for an int.
    /// </summary>
    private static bool TryCount(string? text, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1;

    /// <summary>
    /// `540x960` gives (540, 960). `540x` fails on its empty second part, `1x2x3` on having three
    /// parts, and `50x960` because 50 is below `WindowSize.Min`. On failure `size` stays (0, 0).
    /// </summary>
    private static bool TrySize(string? text, out (int, int) size)
    {
        size = default;
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 } || !TryCount(parts[0], out int w) || !TryCount(parts[1], out int h) || !WindowSize.Fits(w, h))
            return false;
        size = (w, h);
        return true;
    }
}
