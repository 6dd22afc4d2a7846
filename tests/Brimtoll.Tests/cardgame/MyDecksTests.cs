/*
 * Checks the screen that lists the player's own decks, and the menu that leads to it, with the
 * real scene loaded. Decks writes deck files into a temporary data folder before a LocalGame opens
 * on it. For layout, Pieces collects the parts of a screen and NothingOverlaps compares their
 * boxes in pairs. Those limits are for a 540 × 960 screen, so a test must set ScreenSize and let
 * time pass before it measures.
 */
using System.Numerics;
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>The player's own decks on their own screen, on the real screens: any number of them, a page at a time, nothing overlapping.</summary>
public sealed class MyDecksTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("brimtoll-mydecks-");

    public void Dispose() => _data.Delete(recursive: true);

    /// <summary>
    /// Writes n decks of one card each, with 60 letters added to each title to strain the layout.
    /// Numbers are padded to two digits so that names sort in number order. A fault text, if given,
    /// becomes one more file, whose name sorts after the others.
    /// </summary>
    private void Decks(int n, string fault = "")
    {
        var folder = Directory.CreateDirectory(Path.Combine(_data.FullName, "decks"));
        for (int i = 0; i < n; i++)
        {
            string title = $"Deck {i:00} " + new string('w', 60);
            File.WriteAllText(Path.Combine(folder.FullName, $"deck-{i:00}.txt"), $"{title}\n\nRose\nName a flower.\n");
        }
        if (fault.Length > 0)
            File.WriteAllText(Path.Combine(folder.FullName, "zz-broken.txt"), fault);
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of all four corners, so the order in which the
    /// corners come does not matter.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.RectTransform!.GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return (min, max);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: 0 to 100 and 100 to 200
    /// may lie side by side.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>No two of these shown pieces overlap, and each lies on the 540 × 960 canvas.</summary>
    internal static void NothingOverlaps(IEnumerable<SceneObject> pieces)
    {
        // Hidden pieces, or pieces under a hidden parent, are left out, so the screen to be
        // measured must be showing or the check has nothing to compare.
        var shown = pieces.Where(p => p.ActiveInHierarchy).Select(p => (p.Name, Box: Box(p))).ToList();
        foreach (var (name, box) in shown)
            Assert.True(box.Min.X >= 0 && box.Min.Y >= 0 && box.Max.X <= 540 && box.Max.Y <= 960, $"{name} leaves the canvas: {box}");
        for (int i = 0; i < shown.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no piece with itself.
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i].Box, shown[j].Box), $"{shown[i].Name} {shown[i].Box} overlaps {shown[j].Name} {shown[j].Box}");
        }
    }

    /// <summary>
    /// The list's own box encloses its entries and would count as overlapping them, so its children
    /// take its place. Objects without a RectTransform are dropped because Box needs one.
    /// </summary>
    internal static IEnumerable<SceneObject> Pieces(SceneObject screen, string list) =>
        screen.Children.Where(c => c.Name != list && c.Name != "FocusRing" && c.RectTransform is not null)
            .Concat(screen.FindPath(list)!.Children);

    [Fact]
    public void The_menu_holds_its_buttons_and_continue_without_overlap_and_opens_my_decks()
    {
        Decks(3);
        var store = new MemoryKeyValueStore();
        // The first launch draws a card and closes, so the second finds a kept game in the shared
        // store and offers Continue, the fullest form of the menu.
        using (var first = new LocalGame(_data.FullName, store))
        {
            first.Press("Screen/Menu/Buttons/PlayWarmup");
            first.Flow("ThrowRight");
        }
        using var g = new LocalGame(_data.FullName, store);
        g.N.W.Runtime.ScreenSize = new Vector2(540, 960);
        g.Seconds(1);
        Assert.True(g.ContinueOffered);
        NothingOverlaps(Pieces(g.At("Screen/Menu"), "Buttons").Where(p => !p.Name.StartsWith("Fan", StringComparison.Ordinal)));

        g.Press("Screen/Menu/Buttons/MyDecks");
        Assert.False(g.At("Screen/Menu").ActiveSelf);
        Assert.True(g.At("Screen/MyDecks").ActiveSelf);
        Assert.Equal(3, g.At("Screen/MyDecks/List").Children.Count(c => c.ActiveSelf));
        g.Flow("BackFromMyDecks");
        Assert.True(g.At("Screen/Menu").ActiveSelf);
    }

    [Fact]
    public void Any_number_of_decks_go_a_page_at_a_time_without_overlap_and_each_one_plays()
    {
        // Seventeen good decks and one broken file, whose only card has a name but no rule. The
        // broken file is listed as well, which makes 18 entries on three pages.
        Decks(17, fault: "Broken\n\nLonely name\n");
        using var g = new LocalGame(_data.FullName);
        g.N.W.Runtime.ScreenSize = new Vector2(540, 960);
        g.Press("Screen/Menu/Buttons/MyDecks");
        var screen = g.At("Screen/MyDecks");
        var seen = new List<string>();
        // The loop ends when Next can no longer be pressed. It cannot run on unnoticed, since a
        // fourth page would fail the check for "Page n of 3".
        for (int page = 1; ; page++)
        {
            g.Seconds(0.1);
            NothingOverlaps(Pieces(screen, "List"));
            Assert.Equal($"Page {page} of 3", g.Text("Screen/MyDecks/Pager/Page"));
            // Only active entries belong to the page now shown. Their names are gathered over all
            // pages, and 18 different ones mean that no deck was left out.
            seen.AddRange(g.At("Screen/MyDecks/List").Children.Where(c => c.ActiveSelf).Select(c => c.Name));
            if (!g.At("Screen/MyDecks/Pager/Next").GetComponent<Button>()!.Interactable)
                break;
            g.Press("Screen/MyDecks/Pager/Next");
        }
        Assert.Equal(18, seen.Distinct().Count());
        Assert.False(g.At("Screen/MyDecks/Pager/Next").GetComponent<Button>()!.Interactable);

        // Back a page by the key, and the last deck of the first page plays.
        g.N.W.Runtime.Input.Queue.Tap(Key.PageUp);
        // Each tap needs some frames to take effect before the page is read: from page 3 to 2,
        // then to 1.
        g.Seconds(0.2);
        Assert.Equal("Page 2 of 3", g.Text("Screen/MyDecks/Pager/Page"));
        g.N.W.Runtime.Input.Queue.Tap(Key.PageUp);
        g.Seconds(0.2);
        // The entry is found by what is shown, not by a fixed name, so the test does not depend on
        // how many decks fit on a page.
        var last = g.At("Screen/MyDecks/List").Children.Last(c => c.ActiveSelf);
        g.Press("Screen/MyDecks/List/" + last.Name);
        Assert.True(g.AtTable);
        Assert.False(screen.ActiveSelf);
        Assert.StartsWith("Deck ", g.Text("Screen/Table/DeckTitle"), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_decks_the_screen_says_where_to_put_them()
    {
        // No deck file is written here. The screen must name the full path of the "decks" folder
        // inside this data folder, and the pager stays hidden because there is nothing to page
        // through.
        using var g = new LocalGame(_data.FullName);
        g.Press("Screen/Menu/Buttons/MyDecks");
        Assert.True(g.At("Screen/MyDecks/Empty").ActiveSelf);
        Assert.Contains(Path.Combine(_data.FullName, "decks"), g.Text("Screen/MyDecks/Empty"), StringComparison.Ordinal);
        Assert.False(g.At("Screen/MyDecks/Pager").ActiveSelf);
    }
}
