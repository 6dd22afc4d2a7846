using System.Diagnostics;
using Brimtoll.Tests.Values;
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>
/// A deck is stored whole or not at all: a child process writes 100-card decks into a store file one after another
/// and is killed (SIGKILL) while it writes; the file then holds exactly one deck, at least the last one reported.
/// </summary>
public sealed class DeckKillTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("brimtoll-kill-").FullName;

    private string StorePath => Path.Combine(_folder, "preferences.db");

    [Fact]
    public void A_deck_killed_midway_is_all_or_nothing()
    {
        var rng = new Random(5);
        int lastReported = -1;
        for (int round = 0; round < 4; round++)
        {
            lastReported = KillWhileWriting(lastReported + 1, decksFirst: 2 + rng.Next(6));
            int stored = StoredGeneration();
            // Committed decks survive; the one being written when the kill came is either all there or not at all.
            Assert.InRange(stored, lastReported, lastReported + 1);
            lastReported = stored;
        }
    }

    /// <summary>Runs the child from a generation on, kills it once it has reported the given number of decks, and returns the last deck it reported.</summary>
    private int KillWhileWriting(int firstGeneration, int decksFirst)
    {
        var info = new ProcessStartInfo("dotnet", [typeof(Program).Assembly.Location, "write-decks", StorePath, WorldPreferences.TestKey, firstGeneration.ToString()])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(info)!;
        var watch = Stopwatch.StartNew();
        int reported = firstGeneration - 1, lines = 0;
        try
        {
            while (lines < decksFirst)
            {
                var next = child.StandardOutput.ReadLineAsync();
                if (!next.Wait(Deadline - watch.Elapsed))
                    Assert.Fail("the child did not report its decks");
                string? line = next.Result;
                if (line is null)
                    Assert.Fail("the child ended early: " + child.StandardError.ReadToEnd());
                reported = int.Parse(line!["stored ".Length..]);
                lines++;
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        // What the child printed before it died: every deck it reported was committed.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("stored ") && int.TryParse(line["stored ".Length..], out int n))
                reported = n;
        }
        return reported;
    }

    /// <summary>The generation every card entry of the file carries; fails when the entries are of different decks.</summary>
    private int StoredGeneration()
    {
        using var preferences = new PreferenceService(SqliteKeyValueStore.Open(StorePath), new StoreCipher(WorldPreferences.TestKey));
        var generations = new HashSet<string>();
        for (int i = 0; i < DeckWriterChild.Cards; i++)
        {
            foreach (var suffix in new[] { "_Name", "_Rule", "_Url" })
            {
                string text = preferences.GetString($"c{i}{suffix}", "");
                Assert.NotEqual("", text);
                generations.Add(suffix == "_Url" ? text.Split('/')[3] : text[..text.IndexOf(':')]);
            }
        }
        return int.Parse(Assert.Single(generations));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
