using System.Text;
using Engine;
using Engine.Tests.Web;
using Microsoft.AspNetCore.Http;

namespace Brimtoll.Tests.Net;

/// <summary>
/// The game's own online screens against a server on a bad day (nothing listening, errors, answers that are not the
/// server's language), on the manual clock: every fault ends in the connection-lost popup with a way out, the client
/// backs off while it lasts, and the screen comes back once the server answers.
/// </summary>
public sealed class FailSafeScreensTests
{
    private const string Popup = "Screen/Popups/ConnectionPopup";

    private static bool PopupShown(OnlineGame g) => g.At(Popup).ActiveSelf;

    private static int Outages(OnlineGame g) => g.N.W.Log.Entries.Count(e => e.Message.StartsWith("Server: requests are failing (", StringComparison.Ordinal));

    /// <summary>Steps frames of 1/64 s until the client knows of the failure, then on until the popup: its delay in game time.</summary>
    private static double PopupDelayAfterFailure(OnlineGame g)
    {
        g.Until(() => g.N.Backoff.IsFailing, "the failure known");
        double known = Engine.Time.RealTime;
        g.Until(() => PopupShown(g), "the connection-lost popup");
        return Engine.Time.RealTime - known;
    }

    [Theory]
    [InlineData("nothing listening")]
    [InlineData("the probe answers 500")]
    public async Task With_the_server_out_the_deck_list_shows_the_popup_within_two_seconds_and_Escape_leaves_it_for_the_menu(string outage)
    {
        await using var server = await ReferenceServer.StartAsync();
        var refuse = Answers.Status(500);
        server.Fault = r => r.Method == "HEAD" ? refuse : null;
        using var g = new OnlineGame(outage == "nothing listening" ? LoopbackHost.ClosedPortUrl() : server.BaseUrl);
        if (outage != "nothing listening")
            g.Until(() => LogGameAction.userLogged, "the start-up report");
        g.Start("OpenDeckList");

        Assert.InRange(PopupDelayAfterFailure(g), 0, 2);
        Assert.Equal(BrimtollBaseNetAction.ConnectionLostText, g.Text(Popup + "/Panel/Text"));
        Assert.True(g.At(Popup + "/Panel/Retry").ActiveInHierarchy);
        Assert.True(g.At(Popup + "/Panel/Back").ActiveInHierarchy);

        // Ten seconds of an outage: one line in the log for all of it, and no more than a try every second.
        g.N.W.Seconds(10);
        Assert.Equal(1, Outages(g));
        Assert.True(PopupShown(g));

        g.N.W.Runtime.Input.Queue.Tap(Key.Escape);
        g.Until(() => g.At("Screen/Menu").ActiveSelf && !PopupShown(g), "the menu after Escape");
        Assert.False(g.At("Screen/OnlineDecks").ActiveSelf);
        Assert.False(ReconnectFlow.Of(g.N.W.Runtime).IsRunning);
    }

    public static TheoryData<string> Faults => ["status 500", "status 404", "reset", "redirect loop", "over the cap", "empty", "garbage", "UTF-16", "60,000 pairs"];

    private static Func<HttpContext, Task> Answer(string fault) => fault switch
    {
        "status 500" => Answers.Status(500),
        "status 404" => Answers.Status(404),
        "reset" => context =>
        {
            context.Abort();
            return Task.CompletedTask;
        },
        "redirect loop" => Answers.Redirect(NetWorld.RequestPath, 307),
        "over the cap" => Answers.Bytes(Encoding.UTF8.GetBytes("SUCCESS=YES__AND__" + new string('x', 1024 * 1024 + 10)), "text/plain"),
        "empty" => Answers.Status(200),
        "garbage" => Answers.Bytes([0xFF, 0x00, 0xC3, 0x28, 0x5F, 0x5F], "text/plain"),
        "UTF-16" => Answers.Bytes(Encoding.Unicode.GetBytes("SUCCESS=YES__AND__DECKCOUNT=0"), "text/plain"),
        "60,000 pairs" => Answers.Text("SUCCESS=YES" + string.Concat(Enumerable.Range(0, 60_000).Select(i => $"__AND__k{i}="))),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_deck_list_that_fails_keeps_the_popup_up_backs_off_and_comes_back_when_the_server_does(string fault)
    {
        await using var server = await ReferenceServer.StartAsync();
        using var g = new OnlineGame(server);
        g.Until(() => LogGameAction.userLogged, "the start-up report");
        var answer = Answer(fault);
        server.Fault = r => ReferenceServer.Command(r) == "getDecks" ? answer : null;
        server.Take();

        g.Start("OpenDeckList");
        Assert.InRange(PopupDelayAfterFailure(g), 0, 2);

        // A minute of it: the popup stays up the whole time, the requests stay few, the log has one line.
        bool alwaysShown = true;
        for (int frame = 0; frame < 60 * 64; frame++)
        {
            g.N.W.Frames(1);
            alwaysShown &= PopupShown(g);
        }
        Assert.True(alwaysShown, "the popup went away while the server kept failing");
        Assert.InRange(g.N.Store.Entries.Count(), 0, 200);
        var sent = server.Take();
        Assert.InRange(sent.Count, 2, 40);
        Assert.Equal(1, Outages(g));

        server.Fault = null;
        g.Start("RetryNow");
        g.Until(() => !PopupShown(g) && g.Text("Screen/OnlineDecks/Rows/Deck0/Name") == "Trio", "the deck list once the server answers");
        Assert.Contains(g.N.W.Log.Entries, e => e.Message.StartsWith("Server: answering again after ", StringComparison.Ordinal));
        Assert.False(g.N.Backoff.IsFailing);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("UTF-16")]
    [InlineData("status 500")]
    public async Task A_swipe_answered_with_garbage_brings_the_table_back_through_the_game_the_server_holds(string fault)
    {
        await using var server = await ReferenceServer.StartAsync();
        using var g = OnlineGame.AtTable(server);
        string shown = g.Pref("currentcard");
        var answer = Answer(fault);
        server.Fault = r => ReferenceServer.Command(r) == "swipe" ? answer : null;

        g.Start("ThrowLeft");
        Assert.InRange(PopupDelayAfterFailure(g), 0, 2);
        string expected = fault == "status 500" ? BrimtollBaseNetAction.ConnectionLostText : BrimtollBaseNetAction.UnreadableAnswerText;
        Assert.Equal(expected, g.Text(Popup + "/Panel/Text"));

        // The swipe never reached the game: the server still holds the same card, and the table takes swipes again.
        g.Until(() => !PopupShown(g) && g.CanSwipe, "the table back in step");
        Assert.Equal(shown, g.Pref("currentcard"));
        Assert.Equal(g.Pref(shown + "_Name"), g.Card);

        server.Fault = null;
        g.Start("ThrowLeft");
        g.Until(() => g.CanSwipe && g.Pref("currentcard") != shown, "the next card");
    }

    [Fact]
    public async Task At_the_table_Back_to_the_menu_leaves_the_popup_and_nothing_more_is_asked()
    {
        await using var server = await ReferenceServer.StartAsync();
        using var g = OnlineGame.AtTable(server);
        var refuse = Answers.Status(503);
        server.Fault = r => r.Method == "POST" ? refuse : null;

        g.Start("ThrowRight");
        Assert.InRange(PopupDelayAfterFailure(g), 0, 2);
        g.Start("LeaveLost");
        g.Until(() => g.At("Screen/Menu").ActiveSelf && !PopupShown(g), "the menu");
        Assert.False(g.At("Screen/OnlineTable").ActiveSelf);

        // The closing flow went with the popup: a minute at the menu asks the server for no game.
        server.Take();
        g.N.W.Seconds(60);
        Assert.DoesNotContain(server.Take(), r => ReferenceServer.Command(r) is "getGame" or "getDecks");
        Assert.False(PopupShown(g));
    }
}
