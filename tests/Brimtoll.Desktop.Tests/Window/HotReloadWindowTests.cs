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

    // The watch hands saves on after a quiet spell of wall time, so frames are run until the screen shows it, within a
    // wall-clock bound: test mode runs frames as fast as it is asked, and a count of them says nothing about that spell.
    private static void Until(DesktopProgram app, Func<List<string>, bool> test, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (test(app.Texts()))
                return;
            app.Frames(4);
        }
        throw new Xunit.Sdk.XunitException($"never: {what}; texts: {string.Join(" / ", app.Texts())}");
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
            Until(app, t => t.Any(x => x.EndsWith("|Quick Warm-Up", StringComparison.Ordinal)), "the menu");

            Save(menu, good.Replace("Text: Quick Warm-Up", "Text: Quick Warm-Up Again"));
            Until(app, t => t.Any(x => x.EndsWith("|Quick Warm-Up Again", StringComparison.Ordinal)), "the reloaded menu");

            Save(menu, good.Replace("Text: Quick Warm-Up", "Txet: Quick Warm-Up"));
            Until(app, t => t.Any(x => x.Contains("|scenes/parts/menu.yaml:115: ", StringComparison.Ordinal)), "the refused reload's line on the overlay");
            var texts = app.Texts();
            Assert.Contains(texts, x => x.EndsWith("|Reload refused: the screen runs on as it was", StringComparison.Ordinal));
            Assert.Contains(texts, x => x.EndsWith("|Quick Warm-Up Again", StringComparison.Ordinal));

            Save(menu, good);
            Until(app, t => t.Any(x => x.EndsWith("|Quick Warm-Up", StringComparison.Ordinal)) && !t.Any(x => x.Contains("Reload refused", StringComparison.Ordinal)),
                "the mended menu without the panel");
            Assert.Equal(0, app.Quit());
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }
}
