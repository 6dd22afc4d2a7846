using Brimtoll.Desktop.Text;

namespace Brimtoll.Desktop.Tests.Text;

/// <summary>Monospaced metrics: every character advances half its size (face 1: the full size).</summary>
internal sealed class FixedMetrics : IGlyphMetrics
{
    public float Advance(int face, int codepoint, float size) => face == 1 ? size : size / 2f;

    public float Ascent(int face) => 0.8f;
}
