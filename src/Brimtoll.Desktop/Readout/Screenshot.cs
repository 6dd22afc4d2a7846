using Raylib_cs;

namespace Brimtoll.Desktop.Readout;

/// <summary>Writes what has been drawn so far this frame to a PNG file in an existing folder.</summary>
internal static class Screenshot
{
    /// <summary>Why a screenshot cannot be written to the path, or null when it can: only into a folder that exists.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a file path";
        }
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
            return $"the folder {folder ?? full} does not exist";
        return Directory.Exists(full) ? $"{full} is a folder" : null;
    }

    public static void Save(string path)
    {
        if (Problem(path) is { } problem)
            throw new IOException("The screenshot cannot be written: " + problem + ".");
        var full = Path.GetFullPath(path);
        // The batch holds the frame's last quads until flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                throw new IOException($"The screenshot {full} could not be written.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
