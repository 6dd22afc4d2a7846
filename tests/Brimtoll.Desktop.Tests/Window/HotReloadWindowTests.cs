using System.Diagnostics;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>--watch in the real program: a saved part reloads the menu in place; a broken one leaves it and shows its line on the overlay.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class HotReloadWindowTests
{
    private readonly PrivateDisplay _display;

    public HotReloadWindowTests(PrivateDisplay display) => _display = display;

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in from.GetFiles())
            file.CopyTo(Path.Combine(to, file.Name));
        foreach (var dir in from.GetDirectories())
            Copy(dir, Path.Combine(to, dir.Name));
    }

    // As an editor saves: written beside the file, then renamed over it.
    private static void Save(string path, string text)
    {
        File.WriteAllText(path + ".new", text);
        File.Move(path + ".new", path, overwrite: true);
    }

    /// <summary>
    /// After a save: waits for the watcher to take it and reload (wall time: the system's notice, then the quiet
    /// period), then lets the new screen come in (game time). A save is a write beside the file and a rename, which a
    /// loaded machine may deliver as two batches, so it waits for batches until the screen shows the save.
    /// </summary>
    private static List<string> AfterSave(DesktopProgram app, Func<List<string>, bool> test, string what, string expect)
    {
        var waited = Stopwatch.StartNew();
        var answers = new List<string>();
        List<string> texts;
        do
        {
            answers.Add(app.Ask("reload", "@reload"));
            texts = app.TryUntilTexts(test, frames: 64);
            if (test(texts))
            {
                // The frames just run may have taken the save's last batch themselves; "reload 0" answers for it at once.
                var late = app.Ask("reload 0", "@reload");
                Assert.Equal(expect, late == "@reload none" ? answers[^1] : late);
                return texts;
            }
        }
        while (waited.Elapsed < TimeSpan.FromSeconds(60));
        throw new Xunit.Sdk.XunitException($"never: {what} (answers: {string.Join(", ", answers)}); texts: {string.Join(" / ", texts)}");
    }

    [Fact]
    public void A_saved_part_reloads_the_menu_and_a_broken_one_shows_its_line_until_it_is_mended()
    {
        var work = Directory.CreateTempSubdirectory("brimtoll-watch-");
        try
        {
            var content = Path.Combine(work.FullName, "content");
            Copy(new DirectoryInfo(Repo.Content), content);
            var menu = Path.Combine(content, "scenes", "parts", "menu.yaml");
            var good = File.ReadAllText(menu);
            using var app = new DesktopProgram(_display, "main", "--content", content, "--watch");
            app.UntilText(x => x.EndsWith("|Quick Warm-Up", StringComparison.Ordinal), "the menu");

            Save(menu, good.Replace("Text: Quick Warm-Up", "Text: Quick Warm-Up Again"));
            AfterSave(app, t => t.Any(x => x.EndsWith("|Quick Warm-Up Again", StringComparison.Ordinal)), "the reloaded menu", "@reload shown");

            Save(menu, good.Replace("Text: Quick Warm-Up", "Txet: Quick Warm-Up"));
            // The line of the misspelt key, counted in the shipped part (its header comments may grow).
            int line = good[..good.IndexOf("Text: Quick Warm-Up", StringComparison.Ordinal)].Count(c => c == '\n') + 1;
            var texts = AfterSave(app, t => t.Any(x => x.Contains($"|scenes/parts/menu.yaml:{line}: ", StringComparison.Ordinal)), "the refused reload's line on the overlay", "@reload refused");
            Assert.Contains(texts, x => x.EndsWith("|Reload refused: the screen runs on as it was", StringComparison.Ordinal));
            Assert.Contains(texts, x => x.EndsWith("|Quick Warm-Up Again", StringComparison.Ordinal));

            Save(menu, good);
            AfterSave(app, t => t.Any(x => x.EndsWith("|Quick Warm-Up", StringComparison.Ordinal)) && !t.Any(x => x.Contains("Reload refused", StringComparison.Ordinal)),
                "the mended menu without the panel", "@reload shown");
            Assert.Equal(0, app.Quit());
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }
}
