using Brimtoll.Desktop.Text;

namespace Brimtoll.Desktop.Tests.Text;

public class FontLocatorTests
{
    [Fact]
    public void A_configured_font_wins_then_system_paths_then_fontconfig()
    {
        var files = new HashSet<string> { "/my/font.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/fc/Found.ttf" };
        Assert.Equal("/my/font.ttf", FontLocator.FindRegular("/my/font.ttf", files.Contains, _ => null));
        Assert.Null(FontLocator.FindRegular("/missing.ttf", files.Contains, _ => null));
        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", FontLocator.FindRegular(null, files.Contains, _ => "/fc/Found.ttf"));
        files.Remove("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        Assert.Equal("/fc/Found.ttf", FontLocator.FindRegular("", files.Contains, _ => "/fc/Found.ttf"));
        Assert.Null(FontLocator.FindRegular(null, files.Contains, _ => null));
    }

    [Theory]
    [InlineData("/f/DejaVuSans.ttf", "/f/DejaVuSans-Bold.ttf")]
    [InlineData("/f/arial.ttf", "/f/arialbd.ttf")]
    [InlineData("/f/segoeui.ttf", "/f/segoeuib.ttf")]
    [InlineData("/f/Lonely.ttf", null)]
    public void The_bold_file_is_found_beside_the_regular(string regular, string? bold)
    {
        var files = new HashSet<string> { "/f/DejaVuSans-Bold.ttf", "/f/arialbd.ttf", "/f/segoeuib.ttf" };
        Assert.Equal(bold, FontLocator.FindBold(null, regular, files.Contains));
    }
}
