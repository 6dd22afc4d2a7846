namespace Engine;

/// <summary>
/// How a texture's pixel bytes are laid out. Decoding always produces <see cref="Rgba32"/>; the enumeration
/// exists so the backend and callers that copy "the format of another texture" have a name to pass around.
/// </summary>
public enum PixelFormat
{
    /// <summary>Four bytes per pixel, red, green, blue, alpha, straight (not premultiplied) alpha.</summary>
    Rgba32 = 0,
}
