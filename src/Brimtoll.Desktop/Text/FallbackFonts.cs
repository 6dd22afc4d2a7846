namespace Brimtoll.Desktop.Text;

/// <summary>
/// Where the fonts for what the main font lacks are looked for, in the order they are asked: those bundled beside
/// the program (fonts/), then the system's. Each entry is a family (the first file found is taken): Devanagari and
/// the other Indic scripts, Arabic and Hebrew (for a main font without them), Chinese, Japanese and Korean, then
/// emoji. A collection names the face it takes (Simplified Chinese first: its Han forms are the widest spread).
/// </summary>
public static class FallbackFonts
{
    /// <summary>One fallback family: the files that may hold it, each with its face number, and whether it is a colour font.</summary>
    public sealed record Family(string Name, (string Path, int Index)[] Files, bool Color = false);

    public static IReadOnlyList<Family> Families(string bundled) => new Family[]
    {
        new("Noto Sans Devanagari", new[]
        {
            (Path.Combine(bundled, "NotoSansDevanagari-Regular.ttf"), 0),
            ("/usr/share/fonts/truetype/noto/NotoSansDevanagari-Regular.ttf", 0),
            ("/usr/share/fonts/google-noto/NotoSansDevanagari-Regular.ttf", 0),
            ("/usr/share/fonts/noto/NotoSansDevanagari-Regular.ttf", 0),
            ("C:\\Windows\\Fonts\\Nirmala.ttf", 0),
            ("/System/Library/Fonts/Supplemental/DevanagariMT.ttc", 0),
        }),
        new("Noto Sans Arabic", new[]
        {
            (Path.Combine(bundled, "NotoSansArabic-Regular.ttf"), 0),
            ("/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf", 0),
            ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0),
            ("C:\\Windows\\Fonts\\arial.ttf", 0),
            ("/System/Library/Fonts/SFArabic.ttf", 0),
        }),
        new("Noto Sans Hebrew", new[]
        {
            (Path.Combine(bundled, "NotoSansHebrew-Regular.ttf"), 0),
            ("/usr/share/fonts/truetype/noto/NotoSansHebrew-Regular.ttf", 0),
            ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0),
            ("C:\\Windows\\Fonts\\arial.ttf", 0),
            ("/System/Library/Fonts/SFHebrew.ttf", 0),
        }),
        new("Noto Sans CJK", new[]
        {
            (Path.Combine(bundled, "DroidSansFallbackFull.ttf"), 0),
            ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
            ("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 2),
            ("/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", 2),
            ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
            ("C:\\Windows\\Fonts\\msyh.ttc", 0),
            ("C:\\Windows\\Fonts\\malgun.ttf", 0),
            ("/System/Library/Fonts/PingFang.ttc", 0),
        }),
        new("Noto Color Emoji", new[]
        {
            (Path.Combine(bundled, "NotoColorEmoji.ttf"), 0),
            ("/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf", 0),
            ("/usr/share/fonts/noto/NotoColorEmoji.ttf", 0),
            ("/usr/share/fonts/google-noto-emoji/NotoColorEmoji.ttf", 0),
            ("C:\\Windows\\Fonts\\seguiemj.ttf", 0),
            ("/System/Library/Fonts/Apple Color Emoji.ttc", 0),
        }, Color: true),
    };

    /// <summary>The bundled fonts' folder: fonts/ beside the program.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The file of each family that exists, in order; families with none are left out.</summary>
    public static List<(Family Family, string Path, int Index)> Find(Func<string, bool>? exists = null, string? bundled = null)
    {
        exists ??= File.Exists;
        var found = new List<(Family, string, int)>();
        foreach (var family in Families(bundled ?? BundledFolder))
        {
            foreach (var (path, index) in family.Files)
            {
                if (exists(path))
                {
                    found.Add((family, path, index));
                    break;
                }
            }
        }
        return found;
    }
}
