/*
 * Tests the advert manager and the action that shows an advert, against a recording service that
 * only notes what it was asked to do. The manager must be active for a frame before it can be
 * found through its static instance; the action looks there and then decides whether to show
 * anything. Placements count as ready only when a test adds them to the recorder. Preferences are
 * kept in memory, so tests can plant entries and compare the store before and after.
 */
using Brimtoll.Tests.Net;
using Brimtoll.Tests.Values;
using Engine;

namespace Brimtoll.Tests.Services;

public sealed class AdvertTests : IDisposable
{
    private readonly World _w = new();
    private readonly MemoryKeyValueStore _store;
    private readonly RecordingAdverts _adverts = new();

    public AdvertTests()
    {
        // The instance is static and outlives a world, so it is cleared both here and in Dispose;
        // otherwise a manager from one test would be found by the next.
        AdvertisementManager.myInstance = null;
        _store = _w.UsePreferences();
        _w.Runtime.Services.Set<IAdvertService>(_adverts);
    }

    public void Dispose()
    {
        _w.Dispose();
        AdvertisementManager.myInstance = null;
    }

    /// <summary>
    /// The fields are set before activation, since the manager reads its id when it initialises.
    /// The one frame is needed because it publishes itself on its first frame, not when it is
    /// activated; callers that count frames must include it.
    /// </summary>
    private AdvertisementManager Manager(string id = "", bool testMode = false)
    {
        var manager = _w.Add<AdvertisementManager>("adverts");
        (manager.android_id, manager.testmode) = (id, testMode);
        manager.SceneObject.SetActive(true);
        _w.Frames(1);
        return manager;
    }

    private ShowAdAction Action(bool worry)
    {
        var action = _w.Add<ShowAdAction>("show ad");
        action.worryAdsEnabled = worry;
        action.SceneObject.SetActive(true);
        return action;
    }

    [Fact]
    public void The_manager_publishes_itself_on_its_first_frame_and_initialises_with_the_setting_when_its_id_is_empty()
    {
        _w.Runtime.Services.Set(SettingsService.FromText("[adverts]\nid = from-settings\n"));
        var manager = _w.Add<AdvertisementManager>("adverts");
        manager.testmode = true;
        manager.SceneObject.SetActive(true);
        Assert.Null(AdvertisementManager.myInstance);

        _w.Frames(1);

        Assert.Same(manager, AdvertisementManager.myInstance);
        Assert.Equal([("from-settings", true)], _adverts.Initialised);
        // A second manager with an id of its own uses that id over the setting, and it replaces
        // the first as the published instance.
        var own = Manager("own-id");
        Assert.Equal(("own-id", false), _adverts.Initialised[^1]);
        Assert.Same(own, AdvertisementManager.myInstance);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_advert_shows_when_ready_unless_the_player_turned_adverts_off_and_the_action_minds(bool worry, bool disabled, bool shown)
    {
        Manager();
        _adverts.Ready.Add("");
        PreferenceStore.SetBool("AdsDisabled", disabled);
        var action = Action(worry);

        // The case of an action that does not mind while adverts are turned off is not in the
        // table; the next test covers it more strictly, by making the preference unreadable.
        action.InvokeStartAction();

        Assert.Equal(shown ? 1 : 0, _adverts.Shown.Count);
        // Done in each case, shown or not, so an advert held back does not hold up the actions
        // that wait for this one.
        Assert.True(action.IsDone);
        if (shown)
            Assert.Null(_adverts.Shown[0].Placement);
    }

    [Fact]
    public void An_action_that_does_not_mind_never_reads_the_preference()
    {
        Manager();
        _adverts.Ready.Add("");
        // An entry that does not decipher: reading it would be an error.
        _store.Set("AdsDisabled", "not an enciphered text");
        var action = Action(worry: false);

        action.InvokeStartAction();

        Assert.Single(_adverts.Shown);
        Assert.True(action.IsDone);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void An_advert_that_is_not_ready_is_passed_over_quietly_and_the_action_is_done()
    {
        Manager();
        var action = Action(worry: false);

        action.InvokeStartAction();

        Assert.Empty(_adverts.Shown);
        Assert.True(action.IsDone);
        // The manager's own show methods log this line when a placement is not ready, so its
        // absence shows that the action settles the question before asking for the advert.
        Assert.DoesNotContain(_w.Log.Infos, l => l.StartsWith("Ads not ready", StringComparison.Ordinal));
    }

    [Fact]
    public void Started_before_any_manager_the_action_looks_again_every_quarter_second_and_shows_once_it_is_there()
    {
        _adverts.Ready.Add("");
        var action = Action(worry: false);
        action.InvokeStartAction();
        _w.Frames(20);
        Assert.False(action.IsDone);
        // This call runs a frame itself, which makes 21. The ten below lead to frame 31, one short
        // of the look, and the last one reaches 32.
        Manager();

        // It looked at 0.25 s (frame 16) and found none; the next look is at 0.5 s (frame 32), though the manager came at frame 21.
        _w.Frames(10);
        Assert.Empty(_adverts.Shown);
        Assert.False(action.IsDone);
        _w.Frames(1);
        Assert.Single(_adverts.Shown);
        Assert.True(action.IsDone);
    }

    [Fact]
    public void Not_ready_placements_are_logged_when_the_manager_is_asked_to_show_them()
    {
        var manager = Manager();

        manager.ShowDefaultAd();
        manager.ShowRewardedAd();

        Assert.Equal(["Ads not ready for default placement", "Ads not ready for placement 'rewardedVideo'"], _w.Log.Infos.Where(l => l.StartsWith("Ads", StringComparison.Ordinal)));
        Assert.Empty(_adverts.Shown);
    }

    [Theory]
    [InlineData(AdShowResult.Failed, "error", "The ad failed to be shown.")]
    [InlineData(AdShowResult.Skipped, "info", "The ad was skipped before reaching the end.")]
    [InlineData(AdShowResult.Finished, "info", "The ad was successfully shown.")]
    public void The_rewarded_advert_result_changes_nothing_but_the_log(AdShowResult result, string level, string line)
    {
        var manager = Manager();
        _adverts.Ready.Add("rewardedVideo");
        // A copy of the preferences in key order, compared at the end to show that no reward or
        // other entry was stored.
        var before = _store.Entries.OrderBy(e => e.Key).ToList();

        manager.ShowRewardedAd();
        var (placement, completed) = Assert.Single(_adverts.Shown);
        // The recorder does not finish adverts by itself, so the test plays the service's part and
        // reports the result through the stored callback.
        completed!(result);

        Assert.Equal("rewardedVideo", placement);
        Assert.Contains(line, level == "error" ? _w.Log.Errors : _w.Log.Infos);
        Assert.Equal(before, _store.Entries.OrderBy(e => e.Key).ToList());
    }
}
