/*
 * Checks which addresses SystemLinkOpener accepts and the program and arguments it would run on
 * each system. Most tests hand it a starter that only notes the command, so the outcome of a start
 * can be chosen. The last test uses the real starter with a program that does not exist, to see
 * the failure logged once. Log lines are captured for the whole life of each test.
 */
using Brimtoll.Desktop.Services;
using Engine;

namespace Brimtoll.Desktop.Tests.Services;

/// <summary>The argument vector the system's opener gets, checked without starting anything.</summary>
public sealed class SystemLinkOpenerTests : IDisposable
{
    private const string StorePage = "https://brimtoll.example/decks";
    private readonly CapturingLogSink _log = Log.Capture();
    private readonly List<LinkCommand> _started = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The starter passed in replaces the real process start: it stores the command and answers
    /// with the given result, which Open passes on.
    /// </summary>
    private SystemLinkOpener Opener(OsKind os, bool starts = true) => new(StorePage, os, c =>
    {
        _started.Add(c);
        return starts;
    });

    /// <summary>
    /// A market link becomes the store page, whatever its id, and a space is escaped as %20. Web
    /// addresses that carry a user name and password are refused, as are schemes that merely begin
    /// like http.
    /// </summary>
    public static TheoryData<string, string?> Addresses => new()
    {
        // address, what the opener gets (none: refused)
        { "https://brimtoll.example/decks?x=1", "https://brimtoll.example/decks?x=1" },
        { "http://127.0.0.1:5311/", "http://127.0.0.1:5311/" },
        { "https://brimtoll.example/a b", "https://brimtoll.example/a%20b" },
        { "market://details?id=org.brimtoll.cards", StorePage },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "mailto:someone@example.org", null },
        { "httpx://brimtoll.example/", null },
        { "-https://brimtoll.example/", null },
        { "https://user:pw@brimtoll.example/", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Each_system_gets_its_opener_and_the_address_as_one_argument(string address, string? handed)
    {
        // The third value holds arguments that come before the address: rundll32 needs the name of
        // its handler first, the other two take the address alone.
        foreach (var (os, program, before) in new[] { (OsKind.Linux, "xdg-open", Array.Empty<string>()), (OsKind.MacOs, "open", []), (OsKind.Windows, "rundll32", ["url.dll,FileProtocolHandler"]) })
        {
            // The list is shared by the three systems, so it is emptied before each or Single
            // would count earlier commands.
            _started.Clear();
            bool opened = Opener(os).Open(address);

            Assert.Equal(handed is not null, opened);
            if (handed is null)
            {
                Assert.Empty(_started);
                continue;
            }
            var command = Assert.Single(_started);
            Assert.Equal(program, command.Program);
            Assert.Equal([.. before, handed], command.Arguments);
        }
    }

    [Fact]
    public void A_refused_address_is_one_line_naming_its_kind_and_never_the_address()
    {
        // The script text holds a made-up secret, and the exact match on the logged line shows
        // that only the scheme is written out.
        Opener(OsKind.Linux).Open("javascript:steal('secret-token')");

        var line = Assert.Single(_log.Infos);
        Assert.Equal("Links: an address of the kind \"javascript\" is not opened; only http, https and market links are.", line);
    }

    [Fact]
    public void An_opener_that_cannot_be_started_makes_the_open_fail()
    {
        Assert.False(Opener(OsKind.Linux, starts: false).Open("https://brimtoll.example/"));
    }

    [Fact]
    public void A_missing_opener_program_is_one_error_line_however_often_it_is_asked()
    {
        var opener = new SystemLinkOpener(StorePage, OsKind.Linux);
        // The real starter, on a program that is not there: nothing is opened.
        var missing = typeof(SystemLinkOpener).GetMethod("Start", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var command = new LinkCommand("brimtoll-no-such-opener", ["https://brimtoll.example/"]);

        // It is called twice on one opener because the opener remembers that it has reported the
        // failure; both calls return false, yet a single error line is expected.
        Assert.False((bool)missing.Invoke(opener, [command])!);
        Assert.False((bool)missing.Invoke(opener, [command])!);

        Assert.Single(_log.Errors, l => l.StartsWith("Links: the system's opener brimtoll-no-such-opener could not be started", StringComparison.Ordinal));
    }
}
