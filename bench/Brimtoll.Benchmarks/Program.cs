/*
 * Dispatches the benchmark program's command line: the argument patterns are tried from top to
 * bottom, and the first match runs its report and returns. Some modes start further processes of
 * this program, which come back through Main under their own mode names, so those names and their
 * argument order must match what the starting side passes. Arguments that match no pattern go to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Brimtoll.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["scene-load-memory"])
        {
            Engine.SceneLoadBenchmarks.ReportMemory();
            return;
        }
        // Floors and the cases measured against them alternated in one process: "interleaved <which> [rounds]
        // [processes]" runs that many processes of it (5 unless told) and reports the medians over them.
        if (args is ["interleaved", "routine-scene", var count, var wait, var size])
        {
            // Has to be tested before the general "interleaved" pattern, which would also match
            // and reject "routine-scene" as unknown.
            Engine.RoutineResumeCases.RunScene(int.Parse(count), Enum.Parse<Engine.RoutineWait>(wait), int.Parse(size));
            return;
        }
        if (args is ["interleaved-process", var one, var times])
        {
            // The child side of Processes.Run, which parses the tables this prints to standard
            // output.
            Interleaved(one)(int.Parse(times));
            return;
        }
        if (args is ["interleaved", var which, ..])
        {
            // Stays text because it is handed on as an argument: "interleaved setter-watch 30 3"
            // starts "interleaved-process setter-watch 30" three times.
            string rounds = args.Length > 2 ? args[2] : "15";
            int processes = args.Length > 3 ? int.Parse(args[3]) : Processes.Default;
            if (which == "routines")
                Engine.RoutineResumeCases.Run(int.Parse(rounds), processes);
            else
            {
                // Called only for its exception, so an unknown name fails before any process
                // starts.
                Interleaved(which);
                Processes.Run(processes, "interleaved-process", which, rounds);
            }
            return;
        }
        if (args is ["teardown", ..])
        {
            Engine.TeardownTimes.Report(args.Length > 1 ? int.Parse(args[1]) : 5);
            return;
        }
        if (args is ["net-memory"])
        {
            Net.NetRoundTripBenchmarks.ReportMainThreadAllocations();
            return;
        }
        if (args is ["answer-storing"])
        {
            Values.AnswerStoringBenchmarks.Report();
            return;
        }
        if (args is ["online-large-deck"])
        {
            Net.OnlineScreensBenchmarks.ReportLargeDeck();
            return;
        }
        if (args is ["online-large-deck-run", var decks])
        {
            // Started by ReportLargeDeck with the folder of drawn pictures, which it deletes
            // afterwards.
            Net.OnlineScreensBenchmarks.RunLargeDeck(decks);
            return;
        }
        if (args is ["online-screens"])
        {
            Net.OnlineScreensBenchmarks.Report();
            return;
        }
        // Also reached by a one-word mode with extra arguments, since those patterns match the
        // exact length.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static Action<int> Interleaved(string which) => which switch
    {
        "trigger-tick" => Scripting.TriggerTickCases.Run,
        "trigger-firing" => Scripting.TriggerFiringCases.Run,
        "setter-watch" => Scripting.SetterWatchCases.Run,
        "shortcut-load" => Engine.ShortcutLoadCases.Run,
        "setter-load" => Engine.ShortcutLoadCases.RunSetters,
        "trigger-load" => Engine.ShortcutLoadCases.RunTriggers,
        "monitor-window" => Authoring.MonitorWindowBenchmarks.RunRounds,
        _ => throw new ArgumentException($"Unknown interleaved run {which}: trigger-tick, trigger-firing, setter-watch, routines, shortcut-load, setter-load, trigger-load or monitor-window."),
    };
}
