/*
 * Checks the order in which ContentFolder.Find settles on a content folder when its first
 * argument, the given path, is null. Each test builds a small tree under one temporary root with
 * Content and Folder, then passes a working folder and a program folder and compares the path that
 * comes back. xUnit makes a new instance for each test, so no tree is seen by another test, and
 * Dispose removes it.
 */
using Brimtoll.Desktop.App;

namespace Brimtoll.Desktop.Tests.App;

/// <summary>Where the program looks for its content when no --content is given: inside its package first.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("brimtoll-content-");

    private string Root => _root.FullName;

    /// <summary>
    /// Makes a folder that counts as content: the empty settings.ini is what tells it from a plain
    /// folder of the same name.
    /// </summary>
    private string Content(string folder)
    {
        var content = Path.Combine(Root, folder);
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "settings.ini"), "");
        return content;
    }

    private string Folder(string folder) => Directory.CreateDirectory(Path.Combine(Root, folder)).FullName;

    [Fact]
    public void An_unpacked_package_finds_the_content_beside_its_executable_from_any_working_folder()
    {
        var content = Content("brimtoll/content");
        // The trailing slash is deliberate, since a program's base directory usually ends in one;
        // the result must still equal the plain joined path.
        Assert.Equal(content, ContentFolder.Find(null, Folder("elsewhere"), Path.Combine(Root, "brimtoll") + "/"));
    }

    [Fact]
    public void A_package_prefers_its_own_content_to_a_content_folder_in_the_working_folder()
    {
        var own = Content("opt/brimtoll/content");
        Content("work/content");
        Assert.Equal(own, ContentFolder.Find(null, Path.Combine(Root, "work"), Path.Combine(Root, "opt/brimtoll")));
    }

    [Fact]
    public void A_macos_app_finds_the_content_in_its_resources()
    {
        var content = Content("Brimtoll.app/Contents/Resources/content");
        var program = Folder("Brimtoll.app/Contents/MacOS");
        Assert.Equal(content, ContentFolder.Find(null, Folder("home"), program));
    }

    [Fact]
    public void A_content_folder_without_settings_beside_the_executable_is_not_the_game_s()
    {
        // The server's shipped decks once sat there under this name.
        Folder("out/content");
        var game = Content("work/content");
        Assert.Equal(game, ContentFolder.Find(null, Path.Combine(Root, "work"), Path.Combine(Root, "out")));
    }

    [Fact]
    public void A_development_build_finds_the_repository_s_content_above_it()
    {
        var content = Content("repo/content");
        // The content lies five levels above this folder, so the search has to climb through the
        // parents.
        var program = Folder("repo/src/Brimtoll.Desktop/bin/Release/net10.0");
        Assert.Equal(content, ContentFolder.Find(null, Folder("elsewhere"), program));
    }

    [Fact]
    public void Nothing_found_is_null()
    {
        Assert.Null(ContentFolder.Find(null, Folder("a"), Folder("b")));
    }

    public void Dispose() => _root.Delete(recursive: true);
}
