namespace Brimtoll.Desktop.Services;

/// <summary>The system's opener for an address, as a program and its arguments: never a command line for a shell.</summary>
public readonly record struct LinkCommand(string Program, IReadOnlyList<string> Arguments)
{
    /// <summary>
    /// The opener of this operating system for an address: xdg-open on Linux (and the other Unix desktops), open on
    /// macOS, the shell's file association on Windows (url.dll's protocol handler, through rundll32).
    /// </summary>
    public static LinkCommand For(string address, OsKind os) => os switch
    {
        OsKind.Windows => new LinkCommand("rundll32", ["url.dll,FileProtocolHandler", address]),
        OsKind.MacOs => new LinkCommand("open", [address]),
        _ => new LinkCommand("xdg-open", [address]),
    };
}

public enum OsKind
{
    Linux,
    MacOs,
    Windows,
}
