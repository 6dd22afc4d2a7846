/*
 * Checks the order in which font files are looked for and how the external fontconfig lookup
 * behaves when it is slow or fails. The search tests pass in a set of paths as the file check and
 * a lambda as fontconfig's answer, so the machine's own fonts play no part. The lookup tests run a
 * small shell script in place of the command, or a lambda, while the log is captured. What a
 * lookup has to say is collected in a list of notes and reaches the log only through Report.
 */
using System.Runtime.Versioning;
using Brimtoll.Desktop.Text;

namespace Brimtoll.Desktop.Tests.Text;

public class FontLocatorTests
{
    [Fact]
    public void A_configured_font_wins_then_system_paths_then_fontconfig()
    {
        // This set decides which files exist. Removing the system path further down leaves
        // fontconfig as the only source.
        var files = new HashSet<string> { "/my/font.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/fc/Found.ttf" };
        Assert.Equal("/my/font.ttf", FontLocator.FindRegular("/my/font.ttf", files.Contains, _ => null));
        // A configured file is taken as it is, missing or not: loading it names the file and what is wrong with it.
        Assert.Equal("/missing.ttf", FontLocator.FindRegular("/missing.ttf", files.Contains, _ => null));
        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", FontLocator.FindRegular(null, files.Contains, _ => "/fc/Found.ttf"));
        files.Remove("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        // An empty configured path counts as none, just like null.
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
        // Each family marks bold its own way: "-Bold", "bd" or "b" added to the name. Lonely.ttf
        // has no such neighbour in the set, so null is expected.
        var files = new HashSet<string> { "/f/DejaVuSans-Bold.ttf", "/f/arialbd.ttf", "/f/segoeuib.ttf" };
        Assert.Equal(bold, FontLocator.FindBold(null, regular, files.Contains));
    }

    /// <summary>
    /// In the fourth case the shell exits at once, but the background sleep inherits its output and
    /// keeps the pipe open, so waiting for the end of the output would hang. The answer is dropped
    /// there even though it was written. A command that just fails gives null too, but quickly.
    /// </summary>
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
            var notes = new List<string>();
            using var log = Engine.Log.Capture();
            // The lookup runs off the main thread: what it has to say comes back with its answer, for the main thread to log.
            var found = TimeBox.Run(() => FontLocator.AskFontconfig("DejaVu Sans", command, TimeSpan.FromMilliseconds(500), notes),
                TimeSpan.FromSeconds(5), "the lookup");
            Assert.Equal(expected, found);
            Assert.Empty(log.Entries);
            // Only the scripts that sleep run into the 500 ms limit and leave a note; "exit 3"
            // finds nothing and adds none.
            bool hung = script.Contains("sleep", StringComparison.Ordinal);
            Assert.Equal(hung ? 1 : 0, notes.Count);
            if (hung)
                Assert.Equal("Text: fc-match gave no answer within 0.5 s; the font lookup goes on without it.", notes[0]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void Preparing_the_fonts_on_a_pool_thread_logs_nothing_there_and_the_main_thread_logs_its_notes_once()
    {
        using var log = Engine.Log.Capture();
        // No file exists and the lookup finds nothing, so the only traces of the search are its
        // notes.
        var preparing = FontLibrary.Prepare(null, null, _ => false, (pattern, notes) =>
        {
            notes.Add($"Text: a note about {pattern}.");
            return null;
        });
        var prepared = TimeBox.Run(() => preparing.GetAwaiter().GetResult(), TimeSpan.FromSeconds(30), "preparing the fonts");
        Assert.Null(prepared.Regular);
        Assert.Empty(log.Entries);

        // The captured log is empty up to here; this call writes the one note to it.
        prepared.Report();
        Assert.Equal("Text: a note about DejaVu Sans:style=Book.", Assert.Single(log.Entries).Message);
    }
}
