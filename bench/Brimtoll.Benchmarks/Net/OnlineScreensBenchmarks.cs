using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using System.Diagnostics;
using Engine;

namespace Brimtoll.Benchmarks.Net;

/// <summary>
/// Online play through the game's own screens against the reference server (<see cref="OnlinePlay"/>: a 50-card deck
/// with 512 x 768 images, frames paced to 60 Hz). From the press on the deck's row to the first card shown with its
/// image, with every image still to download (a first launch) and with all of them cached (a later launch); and a
/// swipe, to the answer's pointers stored and to the next card shown (after the thrown card's flight). Targets: the
/// first card under 300 ms, the next one under 50 ms, no frame over 50 ms. <c>-- online-screens</c> prints the same
/// figures with the longest frame of each.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class OnlineScreensBenchmarks
{
    private OnlinePlay _play = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _play = new OnlinePlay();
    }

    [GlobalCleanup]
    public void Cleanup() => _play.Dispose();

    [IterationSetup(Target = nameof(FirstCardNothingCached))]
    public void FreshLaunch() => _play.Launch(fresh: true);

    [IterationSetup(Target = nameof(FirstCardAllCached))]
    public void CachedLaunch()
    {
        _play.Launch(fresh: true);
        _play.ChooseDeck();
        // Every image of the deck is in the cache once the downloads started by the deck answer have ended.
        for (int i = 0; i < 120; i++)
            _play.Settle();
        _play.Launch(fresh: false);
    }

    [IterationSetup(Target = nameof(SwipeToNextCard))]
    public void AtTheTable()
    {
        _play.Launch(fresh: false);
        _play.ChooseDeck();
        _play.Settle();
    }

    [Benchmark]
    public double FirstCardNothingCached() => _play.ChooseDeck();

    [Benchmark]
    public double FirstCardAllCached() => _play.ChooseDeck();

    [Benchmark]
    public double SwipeToNextCard() => _play.Swipe().Shown;

    /// <summary>
    /// The figures in one run: medians of several tries, and the longest frame of each phase with the most processor
    /// time the main thread spent in one of its frames (on a shared machine a frame can be long while the thread waits).
    /// </summary>
    public static void Report()
    {
        Log.SetSinks();
        using var play = new OnlinePlay();
        var cold = new List<double>();
        var warm = new List<double>();
        var answers = new List<double>();
        var shown = new List<double>();
        var afterFlight = new List<double>();
        (double Frame, double Work) coldFrame = (0, 0), restFrame = (0, 0), warmFrame = (0, 0), swipeFrame = (0, 0);
        double coldPause = 0;
        int coldGen2 = 0;
        for (int run = 0; run < 5; run++)
        {
            play.Launch(fresh: true);
            play.ResetLongest();
            var paused = GC.GetTotalPauseDuration();
            int gen2 = GC.CollectionCount(2);
            cold.Add(play.ChooseDeck());
            coldFrame = Longest(coldFrame, play);
            coldPause = Math.Max(coldPause, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
            coldGen2 += GC.CollectionCount(2) - gen2;
            // The rest of the deck's images arrive while the first card is shown.
            play.ResetLongest();
            for (int i = 0; i < 120; i++)
                play.Settle();
            restFrame = Longest(restFrame, play);
            play.Launch(fresh: false);
            play.ResetLongest();
            warm.Add(play.ChooseDeck());
            warmFrame = Longest(warmFrame, play);
            play.Settle();
            for (int s = 0; s < 8; s++)
            {
                play.ResetLongest();
                var (answer, next, landed) = play.Swipe();
                answers.Add(answer);
                shown.Add(next);
                afterFlight.Add(landed);
                swipeFrame = Longest(swipeFrame, play);
                play.Settle();
            }
        }
        Console.WriteLine($"deck chosen to first card with its image, nothing cached: median {Median(cold):0} ms (max {cold.Max():0}); {Frames(coldFrame)}; the collector paused the process up to {coldPause:0} ms in it ({coldGen2} full collections in 5 runs)");
        Console.WriteLine($"the deck's other images arriving while its first card is shown: {Frames(restFrame)}");
        Console.WriteLine($"deck chosen to first card with its image, all cached:     median {Median(warm):0} ms (max {warm.Max():0}); {Frames(warmFrame)}");
        Console.WriteLine($"swipe to the answer's pointers stored:                    median {Median(answers):0.0} ms (max {answers.Max():0.0})");
        Console.WriteLine($"swipe to the next card shown (after the flight):          median {Median(shown):0} ms (max {shown.Max():0}); {Frames(swipeFrame)}");
        Console.WriteLine($"the thrown card's flight ended to the next card shown:    median {Median(afterFlight):0} ms (max {afterFlight.Max():0})");
    }

    /// <summary>
    /// A deck of 20 cards whose pictures are 4096 x 4096 each (within the decoder's pixel limit; compressed to well
    /// under the download limit), in a process of its own so its peak resident memory is its own: a first launch to
    /// every picture cached, then a later launch with all of them cached, played through. Reports the peak resident
    /// set of each part, what the pictures take once cached (the store's texts, the picture shown) and the longest
    /// frame of the later launch. Targets: under 400 MB resident, no frame over 33 ms.
    /// </summary>
    public static void ReportLargeDeck()
    {
        // Drawn here, played in a process that never held the pictures' pixels.
        string decks = Directory.CreateTempSubdirectory("brimtoll-large-deck-").FullName;
        try
        {
            OnlinePlay.WriteDeck(decks, LargeDeckCards, LargeDeckSide, LargeDeckSide);
            ChildProcess.Run("online-large-deck-run", decks);
        }
        finally
        {
            Directory.Delete(decks, recursive: true);
        }
    }

    public const int LargeDeckCards = 20, LargeDeckSide = 4096;

    public static void RunLargeDeck(string decks)
    {
        Log.SetSinks();
        using var play = new OnlinePlay(LargeDeckCards, LargeDeckSide, LargeDeckSide, decks);
        long before = Resident.Now();
        Resident.ResetPeak();
        long sampled = 0, managed = 0;
        play.AfterFrame = () => (sampled, managed) = (Math.Max(sampled, Resident.Now()), Math.Max(managed, GC.GetTotalMemory(false)));

        play.Launch(fresh: true);
        play.ResetLongest();
        var watch = Stopwatch.StartNew();
        double first = play.ChooseDeck();
        play.Await(() => play.AllPicturesCached);
        double all = watch.Elapsed.TotalMilliseconds;
        var coldFrame = (play.LongestFrameMs, play.MostWorkMs);
        long coldPeak = Math.Max(Resident.Peak(), sampled), coldManaged = managed;
        long chars = play.CachedPictureChars();
        var shown = play.ShownPicture();

        Resident.ResetPeak();
        (sampled, managed) = (0, 0);
        play.Launch(fresh: false);
        play.ResetLongest();
        double warm = play.ChooseDeck();
        play.Settle();
        var swipes = new List<double>();
        for (int card = 1; card < LargeDeckCards; card++)
        {
            swipes.Add(play.Swipe().Shown);
            play.Settle();
        }
        var warmFrame = (play.LongestFrameMs, play.MostWorkMs);
        long warmPeak = Math.Max(Resident.Peak(), sampled);
        long after = Resident.Now();

        Console.WriteLine($"{LargeDeckCards} cards with {LargeDeckSide} x {LargeDeckSide} pictures; resident before the first launch {Mb(before)}");
        Console.WriteLine($"first launch: first card {first:0} ms, every picture cached after {all:0} ms; peak resident {Mb(coldPeak)} (the managed heap at most {Mb(coldManaged)}); {Frames(coldFrame)}");
        Console.WriteLine($"cached: the pictures' texts in the store {chars / 1e6:0.0} M characters ({chars * 2 / 1e6:0} MB as strings); the picture shown is {shown.Width} x {shown.Height} ({shown.Width * shown.Height * 4 / 1e6:0.0} MB of pixels)");
        Console.WriteLine($"later launch, everything cached, all {LargeDeckCards} cards played: first card {warm:0} ms, next card median {Median(swipes):0} ms; peak resident {Mb(warmPeak)} (the managed heap at most {Mb(managed)}), at the end {Mb(after)}; {Frames(warmFrame)}");
    }

    private static string Mb(long bytes) => $"{bytes / 1e6:0} MB";

    /// <summary>The process's resident set on Linux (/proc/self/status), and its peak since the last reset.</summary>
    private static class Resident
    {
        public static long Now() => Read("VmRSS:");

        public static long Peak() => Read("VmHWM:");

        /// <summary>Starts the peak again from the resident set as it is (Linux 4.0 and later).</summary>
        public static void ResetPeak()
        {
            try
            {
                File.WriteAllText("/proc/self/clear_refs", "5");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Then the peak is the process's whole life's; the per-frame samples still give each part's own.
            }
        }

        private static long Read(string field)
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line[field.Length..].Trim().Split(' ')[0]) * 1024;
            }
            return 0;
        }
    }

    private static (double Frame, double Work) Longest((double Frame, double Work) so, OnlinePlay play) =>
        (Math.Max(so.Frame, play.LongestFrameMs), Math.Max(so.Work, play.MostWorkMs));

    private static string Frames((double Frame, double Work) f) =>
        $"longest frame {f.Frame:0.0} ms (the main thread's own work at most {f.Work:0.0} ms in a frame)";

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
