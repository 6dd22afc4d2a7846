/*
 * Each test starts the real program on the shared display with its own ALSA environment, throws
 * two cards through ThrowTwoCards, and compares the program's sound report and printed output. The
 * constructor writes the null device's configuration before a test runs and Dispose deletes it.
 * xUnit builds a new instance for each test, so the file lives for one test only.
 */
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>The game's sounds: played with a device, silent without one or when muted, never a failure.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class SoundWindowTests : IDisposable
{
    private readonly PrivateDisplay _display;
    /// <summary>
    /// The random part of the name keeps one test's clean-up from deleting a file another still
    /// uses.
    /// </summary>
    private readonly string _nullDevice = Path.Combine(Path.GetTempPath(), $"brimtoll-null-sound-{Guid.NewGuid():N}.conf");

    public SoundWindowTests(PrivateDisplay display)
    {
        _display = display;
        // A sound card that takes everything and plays it nowhere: ALSA's own null device.
        File.WriteAllText(_nullDevice, "pcm.!default { type null }\nctl.!default { type null }\n");
    }

    public void Dispose() => File.Delete(_nullDevice);

    /// <summary>
    /// The Right key deals the first card and the click on it the second, hence the two throws in
    /// each expected report. Settling in between lets the card come to rest where the click lands.
    /// </summary>
    private static void ThrowTwoCards(DesktopProgram app)
    {
        app.Key("Right");
        Settle(app);
        app.Click(CardX, CardY);
        Settle(app);
        Assert.Equal(2, Dealt(app));
    }

    [Fact]
    public void Without_an_audio_device_the_game_plays_silently_and_says_so_once()
    {
        // ALSA finds no configuration at this path, so no device can be opened.
        using var app = Table(_display, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = "/nonexistent/asound.conf" });
        ThrowTwoCards(app);
        Assert.Equal("silent card-throw=2", app.Sounds());
        Assert.Single(app.Output.Split('\n'), l => l.Contains("Sound: no audio device could be opened; the game plays silently.", StringComparison.Ordinal));
        Assert.DoesNotContain("ALSA lib", app.Output);
        Assert.DoesNotContain("AUDIO:", app.Output);
        Assert.Equal(0, app.Quit());
    }

    [Fact]
    public void With_a_device_each_throw_is_heard()
    {
        using var app = Table(_display, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = _nullDevice });
        ThrowTwoCards(app);
        Assert.Equal("on card-throw=2", app.Sounds());
        Assert.Contains("Sound: on.", app.Output);
        Assert.Equal(0, app.Quit());
    }

    [Fact]
    public void Muted_nothing_is_opened()
    {
        // The null device is supplied here too, so the silence comes from the mute setting and not
        // from a missing device.
        using var app = Table(_display, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = _nullDevice, ["BRIMTOLL_AUDIO_MUTE"] = "true" });
        ThrowTwoCards(app);
        Assert.Equal("silent card-throw=2", app.Sounds());
        Assert.Contains("Sound: off (setting audio.mute).", app.Output);
        Assert.Equal(0, app.Quit());
    }
}
