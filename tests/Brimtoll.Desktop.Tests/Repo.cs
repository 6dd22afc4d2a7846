namespace Brimtoll.Desktop.Tests;

/// <summary>Paths in the repository the tests run from.</summary>
internal static class Repo
{
    public static readonly string Root = Find();

    public static string Content => Path.Combine(Root, "content");

    /// <summary>The program as built beside the tests.</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Brimtoll.Desktop.dll");

    /// <summary>The program with its test mode and frame benchmark added, as built beside the tests.</summary>
    public static string TestHost => Path.Combine(AppContext.BaseDirectory, "Brimtoll.Desktop.TestHost.dll");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brimtoll.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The tests must run inside the repository.");
    }
}
