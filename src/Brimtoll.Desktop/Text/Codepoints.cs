namespace Brimtoll.Desktop.Text;

/// <summary>
/// The characters the font atlases hold: printable ASCII, Latin-1, Latin Extended-A and the punctuation, currency
/// and card symbols that game texts use. Anything else draws as '?'.
/// </summary>
public static class Codepoints
{
    private static readonly int[] Extra =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2020, 0x2021, 0x2022, 0x2026, 0x2030,
        0x2032, 0x2033, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606,
        0x2660, 0x2663, 0x2665, 0x2666, 0x2713, 0x2717, 0x0192, 0x02C6, 0x02DC, 0x25B2, 0x25B6, 0x25BC, 0x25C0,
    };

    /// <summary>The codepoints in atlas order.</summary>
    public static int[] All()
    {
        var list = new List<int>(400);
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        foreach (int c in Extra)
        {
            if (!list.Contains(c))
                list.Add(c);
        }
        return list.ToArray();
    }
}
