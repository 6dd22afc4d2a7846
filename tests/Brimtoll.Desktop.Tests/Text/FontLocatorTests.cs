using System.Runtime.Versioning;
using Brimtoll.Desktop.Text;

namespace Brimtoll.Desktop.Tests.Text;

public class FontLocatorTests
{
    [Fact]
    public void A_configured_font_wins_then_system_paths_then_fontconfig()
    {
        var files = new HashSet<string> { "/my/font.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/fc/Found.ttf" };
        Assert.Equal("/my/font.ttf", FontLocator.FindRegular("/my/font.ttf", files.Contains, _ => null));
        // A configured file is taken as it is, missing or not: loading it names the file and what is wrong with it.
        Assert.Equal("/missing.ttf", FontLocator.FindRegular("/missing.ttf", files.Contains, _ => null));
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

    [Theory]
    [InlineData("echo -n /fonts/Found.ttf", "/fonts/Found.ttf")]
    [InlineData("sleep 60", null)]
    [InlineData("echo -n /fonts/Found.ttf; exec sleep 60", null)]
    [InlineData("sleep 60 & echo -n /fonts/Found.ttf", null)]
    [InlineData("exit 3", null)]
    [UnsupportedOSPlatform("windows")]
    public void The_fontconfig_lookup_answers_or_gives_up_within_its_time_box(string script, string? expected)
    {
        // A stand-in for fc-match: one that hangs (with or without its output written) must not hold up the start.
        var folder = Directory.CreateTempSubdirectory("brimtoll-fc-");
        try
        {
            var command = Path.Combine(folder.FullName, "fc-match");
            File.WriteAllText(command, "#!/bin/sh\n" + script + "\n");
            File.SetUnixFileMode(command, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var found = TimeBox.Run(() => FontLocator.AskFontconfig("DejaVu Sans", command, TimeSpan.FromMilliseconds(500)),
                TimeSpan.FromSeconds(5), "the lookup");
            Assert.Equal(expected, found);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
