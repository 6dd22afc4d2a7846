using Engine;

namespace Brimtoll.Desktop.TestHost.Testing;

/// <summary>
/// A post-process step for the window tests, written the way effect components use the hook: pass 0 of a
/// two-pass material inverts the colours into a temporary image, pass 1 swaps red and blue into the destination.
/// </summary>
public sealed class TestInvertSwap : Component, IPostProcessHandler
{
    private const string Header = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\n";

    private static readonly Material Passes = new("test-invert-swap",
        Header + "void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(1.0 - c.rgb, 1.0); }",
        Header + "void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(c.b, c.g, c.r, 1.0); }");

    public void OnRenderImage(RenderImage source, RenderImage destination, IRenderImages images)
    {
        var temporary = images.GetTemporary(source.Width, source.Height);
        images.Blit(source, temporary, Passes, 0);
        images.Blit(temporary, destination, Passes, 1);
        images.ReleaseTemporary(temporary);
    }
}

/// <summary>An overlay window for the window tests: a titled panel with a label that the pointer can drag.</summary>
public sealed class TestOverlayWindow : Component, IOverlayHandler
{
    public float X = 20, Y = 700, Width = 200, Height = 100;
    public string Title = "Probe";
    public string Text = "Overlay";

    public void OnOverlay(IOverlay overlay)
    {
        var rect = overlay.BeginWindow(7, new PixelRect(X, Y, Width, Height), Title);
        overlay.Label(new PixelRect(0, 20, Width, Height - 20), Text, new OverlayTextStyle(Color.White, 24, TextAlignment.Center));
        overlay.DragArea(new PixelRect(0, 0, Width, Height));
        overlay.EndWindow();
        (X, Y) = (rect.X, rect.Y);
    }
}
