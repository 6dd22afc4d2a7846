/*
 * Checks where settings and data are kept on Linux: under the XDG directories if those are set to
 * absolute paths, otherwise under the home directory. A relative or empty value counts as unset.
 */
namespace Engine.Tests.Settings;

public class AppFoldersTests
{
    [LinuxTheory("the XDG base directories are where Linux keeps settings and data")]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/game", "/xdg/data/game")]
    [InlineData(null, null, "/home/p/.config/game", "/home/p/.local/share/game")]
    [InlineData("relative/config", "", "/home/p/.config/game", "/home/p/.local/share/game")]
    public void Linux_follows_the_xdg_base_directories(string? configHome, string? dataHome, string config, string data)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_CONFIG_HOME"] = configHome, ["XDG_DATA_HOME"] = dataHome };
        // Stands in for the process environment, so the test neither reads nor changes the real
        // one. An unknown name gives null.
        string? Lookup(string name) => env.GetValueOrDefault(name);

        Assert.Equal(config, AppFolders.ConfigDirectory("game", Lookup));
        Assert.Equal(data, AppFolders.DataDirectory("game", Lookup));
    }
}
