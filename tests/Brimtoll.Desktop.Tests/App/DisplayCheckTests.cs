/*
 * Checks that a missing X display is recognised from the DISPLAY value and a socket folder alone,
 * and that the message for it offers a command to run instead. The socket folder is an argument,
 * so an ordinary temporary folder stands in for the system's.
 */
using Brimtoll.Desktop.App;

namespace Brimtoll.Desktop.Tests.App;

public class DisplayCheckTests
{
    [LinuxTheory("the check looks for the X server's socket, which only Linux desktops have")]
    [InlineData(null, "there is no display to open the window on (DISPLAY is not set)")]
    [InlineData("", "there is no display to open the window on (DISPLAY is not set)")]
    [InlineData(":42", "there is no X server on the display :42")]
    [InlineData(":42.0", "there is no X server on the display :42.0")]
    [InlineData(":7", null)]
    [InlineData(":7.1", null)]
    [InlineData("somehost:0", null)]
    public void A_missing_display_is_found_before_any_window_is_opened(string? display, string? problem)
    {
        var sockets = Directory.CreateTempSubdirectory("brimtoll-x11-");
        try
        {
            // Only display 7 exists here. The display number sits between the colon and any dot,
            // so :7.1 also looks for X7, while somehost:0 passes although there is no X0.
            File.WriteAllText(Path.Combine(sockets.FullName, "X7"), "");
            var found = DisplayCheck.Problem(display, sockets.FullName);
            if (problem is null)
                Assert.Null(found);
            else
                Assert.StartsWith(problem, found);
        }
        finally
        {
            sockets.Delete(true);
        }
    }

    [Fact]
    public void The_message_gives_the_command_that_runs_without_a_desktop()
    {
        // The argument with a space comes back in quotes, so the command can be pasted into a
        // shell.
        Assert.Equal("there is no display. Without a desktop, run it under Xvfb: xvfb-run -a dotnet run --project src/Brimtoll.Desktop -c Release -- --scene tests/button --size 'a b'",
            DisplayCheck.Message("there is no display", ["--scene", "tests/button", "--size", "a b"]));
    }
}
