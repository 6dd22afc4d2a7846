/*
 * Checks when a card's picture counts as ready to show, using a real ImageManager and a host whose
 * answers the tests can hold back. The first test sets up the stored entries and reads the
 * condition at once. The other two start CacheImage routines, step frames until the requests have
 * reached the host, and read the condition while downloads are running or waiting. Reading it also
 * has an effect: it moves a waiting download forward.
 */
using Engine;
using Engine.Tests.Web;

namespace Brimtoll.Tests.Images;

/// <summary>The "picture can be shown" condition: something stored for the address, and no download of it still out.</summary>
public sealed class ImageCachedConditionTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private readonly ImageWorld _w;

    public ImageCachedConditionTests(LoopbackHostFixture fixture) => _w = new ImageWorld(fixture.Host);

    public void Dispose() => _w.Dispose();

    private ImageCachedCondition Condition(string url, bool invert = false)
    {
        var condition = _w.Add<ImageCachedCondition>("cached?");
        condition.UrlBinding = _w.Text("address", url);
        condition.IsInvert = invert;
        return condition;
    }

    [Theory]
    [InlineData("no address", false)]
    [InlineData("nothing stored", false)]
    [InlineData("a version without an image", false)]
    [InlineData("stored", true)]
    [InlineData("stored, no image cache in the scene", true)]
    public void It_holds_only_for_an_address_with_a_stored_image_and_version(string state, bool holds)
    {
        string url = state == "no address" ? "" : _w.Url("/cards/c.png");
        // Matches both rows that begin with "stored"; the last row then loses its manager as well.
        if (state.StartsWith("stored"))
        {
            _w.Host.Respond(Answers.Bytes(TestImages.Png(2, 2, red: 3), "image/png"));
            _w.CacheNow(url, "1");
        }
        if (state == "a version without an image")
            PreferenceStore.SetString(url + "_Version", "1");
        // Cleared after the download, since CacheNow fills the store first. With no manager there
        // is no download to wait for, and the stored entries decide alone.
        if (state.EndsWith("no image cache in the scene"))
            ImageManager.myInstance = null;

        Assert.Equal(holds, Condition(url).IsConditionTrue);
        Assert.Equal(!holds, Condition(url, invert: true).IsConditionTrue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_picture_does_not_count_while_a_new_version_of_it_is_downloading(bool newOneArrives)
    {
        string url = _w.Url("/cards/c.png");
        _w.Host.Respond(Answers.Bytes(TestImages.Png(2, 2, red: 1), "image/png"));
        _w.CacheNow(url, "1");
        // Holds the host's answer until the test sets it, so the condition can be read while the
        // download is certainly still out.
        var gate = new TaskCompletionSource();
        _w.Host.Respond(Answers.After(gate.Task, newOneArrives ? Answers.Bytes(TestImages.Png(2, 2, red: 2), "image/png") : Answers.Status(503)));
        var condition = Condition(url);

        var routine = _w.Runner.StartRoutine(_w.Cache.CacheImage(url, "2"))!;
        _w.StepUntil(() => _w.RequestCount == 1);
        Assert.False(condition.IsConditionTrue);

        gate.SetResult();
        _w.StepUntil(() => routine.IsDone);
        // The condition holds again after success and failure alike. A 503 leaves the version 1
        // picture with red 1, an arrived picture replaces it with red 2.
        Assert.True(condition.IsConditionTrue);
        Assert.Equal(newOneArrives ? 2 : 1, TestImages.CachedRed(url));
    }

    [Fact]
    public void Asking_for_a_picture_whose_download_waits_its_turn_moves_it_to_the_front()
    {
        // One gate for each path, made by whichever asks first, the host's handler or the test.
        var gates = new System.Collections.Concurrent.ConcurrentDictionary<string, TaskCompletionSource>();
        TaskCompletionSource Gate(string path) => gates.GetOrAdd(path, _ => new TaskCompletionSource());
        _w.Host.Respond(context => Answers.After(Gate(context.Request.Path).Task, Answers.Bytes(TestImages.Png(2, 2, red: 4), "image/png"))(context));
        // These take up the full number of downloads allowed at once, so the three that follow
        // have to wait, in the order 0, 1, 2.
        var running = Enumerable.Range(0, ImageManager.MaxDownloadsAtOnce).Select(i => _w.Url($"/cards/running{i}.png")).ToList();
        var waiting = Enumerable.Range(0, 3).Select(i => _w.Url($"/cards/waiting{i}.png")).ToList();
        foreach (var url in running.Concat(waiting))
            _w.Runner.StartRoutine(_w.Cache.CacheImage(url, "1"));
        _w.StepUntil(() => _w.RequestCount == running.Count);

        // This read is the step under test: it answers false and moves the last waiting download
        // ahead of the other two.
        Assert.False(Condition(waiting[2]).IsConditionTrue);
        // Frees one place. Without the move, waiting0 would be requested next and not waiting2.
        Gate("/cards/running0.png").SetResult();
        _w.StepUntil(() => _w.RequestCount == running.Count + 1);

        Assert.Equal("/cards/waiting2.png", _w.Host.Requests.Last().Path);
        // TrySetResult is needed because the gate of running0 is already set and SetResult would
        // throw on it. The loop lets the remaining downloads end before the world is disposed.
        foreach (var url in running.Concat(waiting))
            Gate(new Uri(url).AbsolutePath).TrySetResult();
        _w.StepUntil(() => _w.Cache.DownloadsRunning == 0 && _w.Cache.DownloadsWaiting == 0);
    }
}
