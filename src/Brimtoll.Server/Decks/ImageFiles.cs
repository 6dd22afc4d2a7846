using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Brimtoll.Server.Decks;

/// <summary>Checks and names the image files a deck refers to.</summary>
public static partial class ImageFiles
{
    public const int MaxBytes = 1024 * 1024;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Image names as they appear at the end of an address.</summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,63}\\.(png|jpg)$")]
    public static partial Regex AddressName();

    [GeneratedRegex("[^a-z0-9]+")]
    private static partial Regex NotSlug();

    /// <summary>The version clients compare: a hash of the bytes, so it changes exactly when the image does.</summary>
    public static string Version(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];

    /// <summary>"png" or "jpg" from the file name, or null for any other kind.</summary>
    public static string? Kind(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => "png",
        ".jpg" or ".jpeg" => "jpg",
        _ => null,
    };

    public static string ContentType(string kind) => kind == "png" ? "image/png" : "image/jpeg";

    public static bool HasSignature(byte[] bytes, string kind) => kind == "png"
        ? bytes.AsSpan().StartsWith(PngSignature)
        : bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>
    /// The lower-case address name: the client only treats an address as an image when it
    /// ends in exactly ".png" or ".jpg".
    /// </summary>
    public static string AddressNameFor(string path, string kind)
    {
        var stem = NotSlug().Replace(Path.GetFileNameWithoutExtension(path).ToLowerInvariant(), "-").Trim('-');
        if (stem.Length == 0)
            stem = "image";
        if (stem.Length > 64)
            stem = stem[..64].TrimEnd('-');
        return stem + "." + kind;
    }
}
