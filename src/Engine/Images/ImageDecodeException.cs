namespace Engine;

/// <summary>Bytes that are not a PNG or JPEG image within the limits; the message says why.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message) : base(message) { }
}
