using Engine;

namespace Brimtoll.Tests.Services;

/// <summary>The desktop's house adverts over the shipped advert scene.</summary>
public sealed class HouseAdvertTests : IDisposable
{
    private readonly World _w = new();
    private readonly List<AdShowResult> _results = new();

    public HouseAdvertTests()
    {
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        AdvertisementManager.myInstance = null;
    }

    public void Dispose()
    {
        _w.Dispose();
        AdvertisementManager.myInstance = null;
    }

    private HouseAdverts Adverts(string scene = PlatformSettings.DefaultAdvertScene, bool testMode = false)
    {
        var adverts = new HouseAdverts(_w.Runtime, new ContentLibrary(RepoContent.Folder), scene);
        adverts.Initialize("brimtoll-house", testMode);
        return adverts;
    }

    [Fact]
    public void Initialised_with_a_good_scene_both_placements_are_ready_and_others_are_not()
    {
        var adverts = Adverts();

        Assert.True(adverts.IsReady());
        Assert.True(adverts.IsReady("rewardedVideo"));
        Assert.False(adverts.IsReady("bannerBottom"));
        Assert.Contains(_w.Log.Infos, l => l.StartsWith("House adverts: ready for brimtoll-house", StringComparison.Ordinal));
        Assert.False(new HouseAdverts(_w.Runtime, new ContentLibrary(RepoContent.Folder), PlatformSettings.DefaultAdvertScene).IsReady());
    }

    [Fact]
    public void An_advert_runs_its_time_on_top_of_the_screen_and_then_reports_it_was_seen_to_the_end()
    {
        var game = _w.Object("Game");
        var adverts = Adverts();

        adverts.Show("rewardedVideo", _results.Add);
        _w.Frames(1);

        var panel = adverts.Panel!;
        Assert.Same(panel.SceneObject, _w.Runtime.Scene.Roots[^1]);
        Assert.NotSame(game, _w.Runtime.Scene.Roots[^1]);
        Assert.Equal("5", panel.Countdown!.Text);
        Assert.False(panel.TestBadge!.ActiveSelf);
        Assert.False(adverts.IsReady());
        _w.Seconds(4.5);
        Assert.Equal("1", panel.Countdown.Text);
        Assert.Empty(_results);

        _w.Seconds(0.5);

        Assert.Equal([AdShowResult.Finished], _results);
        Assert.True(panel.IsDestroyed);
        Assert.Null(adverts.Panel);
        Assert.True(adverts.IsReady());
    }

    [Fact]
    public void Closed_early_the_advert_is_skipped_and_in_test_mode_it_wears_its_badge()
    {
        var adverts = Adverts(testMode: true);
        adverts.Show(null, _results.Add);
        _w.Seconds(2);
        var panel = adverts.Panel!;
        Assert.True(panel.TestBadge!.ActiveInHierarchy);

        panel.Close();

        Assert.Equal([AdShowResult.Skipped], _results);
        Assert.True(panel.IsDestroyed);
        _w.Seconds(5);
        Assert.Single(_results);
    }

    [Fact]
    public void The_close_button_and_escape_close_the_panel()
    {
        var adverts = Adverts();
        adverts.Show(null, _results.Add);
        _w.Frames(1);
        adverts.Panel!.SceneObject.FindPath("Panel/Close")!.GetComponent<Button>()!.Click();
        Assert.Equal([AdShowResult.Skipped], _results);

        adverts.Show(null, _results.Add);
        _w.Frames(1);
        _w.Runtime.Input.Queue.Tap(Key.Escape);
        _w.Frames(1);
        Assert.Equal([AdShowResult.Skipped, AdShowResult.Skipped], _results);
    }

    [Fact]
    public void A_scene_that_does_not_load_is_never_ready_and_a_show_fails()
    {
        var adverts = Adverts("scenes/adverts/missing.yaml");

        adverts.Show(null, _results.Add);

        Assert.False(adverts.IsReady());
        Assert.Equal([AdShowResult.Failed], _results);
        Assert.Contains(_w.Log.Errors, l => l.StartsWith("House adverts: the advert scene scenes/adverts/missing.yaml cannot be shown", StringComparison.Ordinal));
    }

    [Fact]
    public void Through_the_manager_a_rewarded_house_advert_seen_to_the_end_is_logged_as_shown()
    {
        _w.Runtime.Services.Set<IAdvertService>(new HouseAdverts(_w.Runtime, new ContentLibrary(RepoContent.Folder), PlatformSettings.DefaultAdvertScene));
        var manager = _w.Add<AdvertisementManager>("adverts");
        manager.testmode = true;
        manager.SceneObject.SetActive(true);
        _w.Frames(1);

        manager.ShowRewardedAd();
        _w.Seconds(5.1);

        Assert.Contains("The ad was successfully shown.", _w.Log.Infos);
        Assert.Equal(PlatformSettings.DefaultAdvertsId, manager.android_id);
    }
}
