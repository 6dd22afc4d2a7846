using System.Reflection;

namespace Brimtoll;

/// <summary>The game's version: Directory.Build.props' Version, which every assembly of the game is built with.</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
