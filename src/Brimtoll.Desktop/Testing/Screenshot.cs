using Raylib_cs;

namespace Brimtoll.Desktop.Testing;

/// <summary>Writes what has been drawn so far this frame to a PNG file, wherever the path says.</summary>
internal static class Screenshot
{
    public static void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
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
