using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What a path names on disk.</summary>
public enum PathKind
{
    Missing,
    File,
    Folder,
    /// <summary>A named pipe, a device or a socket: opening a pipe to read waits for a writer, a device reads for ever.</summary>
    Other,
}

/// <summary>
/// Tells a regular file from a folder, a named pipe or a device before the program opens a path it was given
/// (settings files, fonts, its data files): the managed file API sees all of them as files, and opening one can
/// block for ever or read without end.
/// </summary>
public static class PathKinds
{
    public static PathKind Of(string path)
    {
        if (!OperatingSystem.IsWindows() && TryStatMode(path, out int mode))
        {
            return (mode & TypeMask) switch
            {
                RegularFile => PathKind.File,
                Directory => PathKind.Folder,
                _ => PathKind.Other,
            };
        }
        return System.IO.Directory.Exists(path) ? PathKind.Folder : File.Exists(path) ? PathKind.File : PathKind.Missing;
    }

    /// <summary>
    /// What is wrong with a path that is a symbolic link, in words to follow its name: a link to nothing, or a loop
    /// of links; null when it is no link or leads to something. Both fail to open as a missing file or a refused one
    /// would, and a link to nothing would be followed to make a file where nobody looks for it.
    /// </summary>
    public static string? BrokenLink(string path)
    {
        try
        {
            var link = new FileInfo(path);
            if (link.LinkTarget is not { } target)
                return null;
            var end = link.ResolveLinkTarget(returnFinalTarget: true);
            return end is null || System.IO.Path.Exists(end.FullName) ? null : $"is a link to nothing ({ControlEscape.Text(target)})";
        }
        catch (IOException)
        {
            // Resolving fails only on a loop (or a chain too long to follow, which the system treats alike).
            return "is a loop of links";
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>What is wrong with reading <paramref name="path"/> as a file, in words to follow its name; null when it is a file.</summary>
    public static string? NotAFile(string path) => BrokenLink(path) ?? Of(path) switch
    {
        PathKind.File => null,
        PathKind.Missing => "does not exist",
        PathKind.Folder => "is a folder, not a file",
        _ => "is not a regular file (a pipe or a device)",
    };

    // The runtime's own native shim reports the file type in one layout on every Unix it runs on (the C library's
    // stat structure differs between systems and processor types). Its first two fields are flags and the mode.
    private const int TypeMask = 0xF000, RegularFile = 0x8000, Directory = 0x4000;

    private static bool TryStatMode(string path, out int mode)
    {
        mode = 0;
        try
        {
            var status = new byte[512];
            if (SystemNativeStat(path, status) != 0)
                return false;
            mode = BitConverter.ToInt32(status, 4);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
