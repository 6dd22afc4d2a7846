namespace Engine;

/// <summary>
/// Where a program keeps its user settings and its data. Linux and other Unix systems follow the XDG base
/// directories (<c>$XDG_CONFIG_HOME</c> or <c>~/.config</c>, <c>$XDG_DATA_HOME</c> or <c>~/.local/share</c>;
/// a relative XDG path is ignored, as the XDG rules say). Windows uses the roaming and local application data
/// folders, macOS <c>~/Library/Application Support</c>. The folders are not created here.
/// </summary>
public static class AppFolders
{
    /// <summary>The user's settings folder for the program named <paramref name="app"/>.</summary>
    public static string ConfigDirectory(string app, Func<string, string?>? environment = null) =>
        Path.Combine(Base("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData, environment), app);

    /// <summary>The user's data folder for the program named <paramref name="app"/>.</summary>
    public static string DataDirectory(string app, Func<string, string?>? environment = null) =>
        Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData, environment), app);

    private static string Base(string xdgVariable, string homeRelative, Environment.SpecialFolder windowsFolder, Func<string, string?>? environment)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(windowsFolder);
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support");
        if (environment(xdgVariable) is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            return xdg;
        return Path.Combine(home, homeRelative);
    }
}
