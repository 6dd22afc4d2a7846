/*
 * Runs the image cache against a loopback server and checks what reaches the preference store. A
 * test first sets the server's answer, then runs CacheImage as a routine, then reads the two
 * entries kept for an address (its text plus "_Image" and "_Version"), the request count and the
 * log. The server is shared by the tests of the class through the fixture, while the ImageWorld
 * around it is built anew for each test and sets the answer back to 404, so an answer has to be
 * set after the world exists. Tests about timing hold answers back with a TaskCompletionSource and
 * open it when the state in between has been checked.
 */
using Engine;
using Engine.Tests.Web;

namespace Brimtoll.Tests.Images;

/// <summary>The image cache: what is downloaded when, what is stored, and what a failed download leaves.</summary>
[Collection(Alone.Name)]
public sealed class ImageManagerTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private readonly ImageWorld _w;

    /// <summary>
    /// xUnit constructs the class once per test case, so each case gets its own store, cache and
    /// log even though the host comes from the shared fixture.
    /// </summary>
    public ImageManagerTests(LoopbackHostFixture fixture) => _w = new ImageWorld(fixture.Host);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A missing entry and an entry of empty text both come back as "", so tests that must tell
    /// them apart ask PreferenceStore.HasKey instead.
    /// </summary>
    private static string Entry(string url, string suffix) => PreferenceStore.GetString(url + suffix, "");

    [Fact]
    public void The_first_call_downloads_the_same_version_does_not_and_a_failed_new_version_keeps_the_old_pair()
    {
        // The post-increment hands the old value to the comparison: the first request sees 0 and
        // gets the image, the second sees 1 and gets the 500.
        int served = 0;
        _w.Host.Respond(context => served++ == 0
            ? Answers.Bytes(TestImages.Png(4, 6, red: 10), "image/png")(context)
            : Answers.Status(500, "down")(context));
        string url = _w.Url("/cards/k.png");

        _w.CacheNow(url, "3");
        Assert.Equal(1, _w.RequestCount);
        Assert.Equal("3", Entry(url, "_Version"));
        var stored = Entry(url, "_Image");
        // Decoding alone would not show line breaks, because Convert.FromBase64String skips white
        // space; encoding again and comparing the text does.
        Assert.Equal(Convert.ToBase64String(Convert.FromBase64String(stored)), stored); // standard, padded, one line
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], Convert.FromBase64String(stored)[..4]);
        var texture = TestImages.CachedTexture(url);
        Assert.Equal((4, 6, (byte)10), (texture.Width, texture.Height, texture.Pixels[0]));

        // The request count runs on through the test, so a count still at 1 shows that this call
        // was answered from the store.
        _w.CacheNow(url, "3");
        Assert.Equal(1, _w.RequestCount);

        // The new version's download gets the 500. Version and image must both stay as they were:
        // storing "4" beside the old picture would make the cache take the old picture for the new
        // one.
        _w.CacheNow(url, "4");
        Assert.Equal(2, _w.RequestCount);
        Assert.Equal(("3", stored), (Entry(url, "_Version"), Entry(url, "_Image")));
        Assert.Contains(_w.W.Log.Infos, line => line.Contains("HTTP 500"));
        Assert.Empty(_w.W.Log.Errors);
    }

    /// <summary>
    /// Each pair would be equal under a looser comparison: "3" and "03" as numbers, "3" and "3 "
    /// after trimming, "v1" and "V1" without regard to case. All three cost a second request. An
    /// empty version is a version like the others: the second call finds "" stored beside an image
    /// and downloads nothing.
    /// </summary>
    [Theory]
    [InlineData("3", "03", 2)]
    [InlineData("3", "3 ", 2)]
    [InlineData("v1", "V1", 2)]
    [InlineData("", "", 1)]
    public void Versions_are_compared_as_exact_text(string first, string second, int requests)
    {
        _w.Host.Respond(Answers.Bytes(TestImages.Png(2, 2, red: 1), "image/png"));
        string url = _w.Url("/cards/v.png");

        _w.CacheNow(url, first);
        _w.CacheNow(url, second);

        Assert.Equal(requests, _w.RequestCount);
        Assert.Equal(second, Entry(url, "_Version"));
    }

    /// <summary>
    /// The stored version equals the one asked for, so a cache that looked only at the version
    /// would skip the download and leave the address without a picture.
    /// </summary>
    [Fact]
    public void An_empty_image_entry_is_not_cached_whatever_its_version_says()
    {
        _w.Host.Respond(Answers.Bytes(TestImages.Png(2, 2, red: 9), "image/png"));
        string url = _w.Url("/cards/e.png");
        PreferenceStore.SetString(url + "_Image", "");
        PreferenceStore.SetString(url + "_Version", "3");

        _w.CacheNow(url, "3");

        Assert.Equal(1, _w.RequestCount);
        Assert.Equal(9, TestImages.CachedRed(url));
    }

    [Fact]
    public void A_jpeg_is_stored_as_png()
    {
        // JPEG is lossy, so the red of 200 may come back slightly changed; this is why the check
        // below takes a range where the PNG tests compare exactly.
        _w.Host.Respond(Answers.Bytes(TestImages.Jpeg(8, 8, red: 200), "image/jpeg"));
        string url = _w.Url("/cards/photo.jpg");

        _w.CacheNow(url, "1");

        var png = Convert.FromBase64String(Entry(url, "_Image"));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.InRange(ImageCodec.Decode(png).Pixels[0], 190, 210);
    }

    /// <summary>
    /// The second value is only the beginning of the expected error, since the test matches with
    /// StartsWith. The two size cases break different limits: 6000 x 6000 is within 8192 on each
    /// side but makes 36,000,000 pixels, more than 16,777,216, while 100000 x 1 has few pixels and
    /// one side that is too long. The answer of 4194305 bytes is exactly one byte over the cap.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "corrupt png", "The PNG image is truncated." },
        { "bomb", "The image is 6000 x 6000 pixels; at most 8192 on a side and 16777216 in all" },
        { "100000 pixels wide", "The image is 100000 x 1 pixels" },
        { "oversized with a length", "the answer is 4194305 bytes long; at most 4194304 are accepted" },
        { "oversized without a length", "the answer is more than 4194304 bytes long" },
        { "not an image", "The bytes are not a PNG or JPEG image." },
        { "status 404", "HTTP 404 Not Found" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_image_is_a_failed_download_that_is_logged_and_writes_nothing(string what, string error)
    {
        // Random pixels hardly compress, so the file stays near its 64 x 64 x 4 = 16384 bytes of
        // pixels and half of it ends in the middle of the image data.
        var noisy = TestImages.Noise(64, 64);
        _w.Host.Respond(what switch
        {
            "corrupt png" => Answers.Bytes(noisy[..(noisy.Length / 2)], "image/png"),
            "bomb" => Answers.Bytes(TestImages.Bomb(), "image/png"),
            "100000 pixels wide" => Answers.Bytes(TestImages.PngClaiming(100_000, 1), "image/png"),
            "oversized with a length" => Answers.Bytes(new byte[ImageDownloadLimits.DefaultMaxBytes + 1], "image/png"),
            "oversized without a length" => Answers.Chunked(ImageDownloadLimits.DefaultMaxBytes * 64),
            "not an image" => Answers.Text("SUCCESS=YES"),
            _ => Answers.Status(404, "no such card"),
        });
        string url = _w.Url("/cards/hostile.png");
        // Counting the whole store also catches a write under some other key, which the two HasKey
        // checks below would miss.
        int storeEntries = _w.Store.Count;
        // Read after the answer has been built, so the test's own large arrays are not counted.
        // The counter covers the whole process, so the server's allocations and those of code
        // running at the same time do count.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);

        _w.CacheNow(url, "1");

        // Decoding the 6000 x 6000 picture would take 6000 x 6000 x 4 = 144,000,000 bytes, far
        // above this limit of 33,554,432, so passing means that it was refused before its pixels
        // were allocated.
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - allocated < 32 * 1024 * 1024, "a large allocation was made for a refused image");
        Assert.Equal(storeEntries, _w.Store.Count);
        Assert.False(PreferenceStore.HasKey(url + "_Image"));
        Assert.False(PreferenceStore.HasKey(url + "_Version"));
        Assert.StartsWith("Image cache: downloading an image from \"127.0.0.1\" failed: " + error, Assert.Single(_w.W.Log.Entries).Message);
        if (what == "oversized without a length")
        {
            // The client stopped reading long before the end and let the connection go: the server either sees it go
            // or (depending on its timing) writes the rest into the closed connection; a client that kept the
            // connection without reading would hold the server's writes back for ever.
            Stepping.WaitFor(() => !_w.Host.Aborted.IsEmpty || !_w.Host.Finished.IsEmpty);
        }
    }

    [Fact]
    public void The_size_setting_caps_the_download()
    {
        // Building a second world on the same host clears the cache singletons and sets the answer
        // to 404 again, so the answer is set after this line, and the store and log to check are
        // those of the new world.
        using var small = new ImageWorld(_w.Host, "[images]\nmax-bytes = 1000\n");
        var png = TestImages.Noise(40, 40);
        // Guards the test itself: the picture has to be over the 1000 bytes of the setting and
        // well under the default cap, or its refusal would not prove that the setting was used.
        Assert.InRange(png.Length, 1001, 100_000);
        small.Host.Respond(Answers.Bytes(png, "image/png"));
        string url = small.Url("/cards/big.png");

        small.CacheNow(url, "1");
        Assert.False(PreferenceStore.HasKey(url + "_Image"));
        Assert.Contains(small.W.Log.Infos, line => line.Contains("at most 1000"));

        // The same address and version are asked for again. The refused download left no entry, so
        // this call downloads, and a picture under the cap is stored.
        small.Host.Respond(Answers.Bytes(TestImages.Png(2, 2, red: 77), "image/png"));
        small.CacheNow(url, "1");
        Assert.Equal(77, TestImages.CachedRed(url));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/card.png")]
    [InlineData("http://cards.example.org/card.png")]
    [InlineData("/cards/relative.png")]
    [InlineData("file:///etc/passwd")]
    public void Only_addresses_the_web_client_accepts_are_fetched(string url)
    {
        // The server would serve a valid picture, so a request that did reach it would show in the
        // count and in the store.
        _w.Host.Respond(Answers.Bytes(TestImages.Png(2, 2, red: 1), "image/png"));

        _w.CacheNow(url, "1");

        Assert.Equal(0, _w.RequestCount);
        Assert.False(PreferenceStore.HasKey(url + "_Image"));
        Assert.StartsWith("Image cache: downloading an image from", Assert.Single(_w.W.Log.Entries).Message);
    }

    /// <summary>
    /// The long side comes down to 1024 and the other follows in proportion: 900 x 3000 gives 900 *
    /// 1024 / 3000 = 307.2, stored as 307. A long side of 1024 or less is left alone, so small
    /// pictures are not enlarged.
    /// </summary>
    public static TheoryData<int, int, int, int> Shrunk => new()
    {
        // the picture sent, the picture stored
        { 2048, 1024, 1024, 512 },
        { 900, 3000, 307, 1024 },
        { 4096, 4096, 1024, 1024 },
        { 1024, 600, 1024, 600 },
        { 512, 768, 512, 768 },
    };

    [Theory]
    [MemberData(nameof(Shrunk))]
    public void A_picture_larger_than_a_card_needs_is_stored_shrunk_to_1024_pixels_on_its_long_side(int width, int height, int storedWidth, int storedHeight)
    {
        _w.Host.Respond(Answers.Bytes(TestImages.Png(width, height, red: 90), "image/png"));
        string url = _w.Url("/cards/large.png");

        _w.CacheNow(url, "1");

        var stored = TestImages.CachedTexture(url);
        Assert.Equal((storedWidth, storedHeight, (byte)90), (stored.Width, stored.Height, stored.Pixels[0]));
    }

    [Fact]
    public void At_most_four_downloads_are_out_at_once_and_the_others_wait_their_turn_in_order()
    {
        // Holds every answer back until the test opens it, so downloads pile up and the limit
        // becomes visible.
        var gate = new TaskCompletionSource();
        int inside = 0, most = 0;
        _w.Host.Respond(async context =>
        {
            // Counts the handlers that are inside at this moment; the highest value seen is kept
            // in most and checked at the end, which covers the later downloads too.
            int now = Interlocked.Increment(ref inside);
            InterlockedMax(ref most, now);
            await gate.Task;
            Interlocked.Decrement(ref inside);
            await Answers.Bytes(TestImages.Png(2, 2, red: 5), "image/png")(context);
        });
        var urls = Enumerable.Range(0, 10).Select(i => _w.Url($"/cards/q{i}.png")).ToList();
        foreach (var url in urls)
            _w.Runner.StartRoutine(_w.Cache.CacheImage(url, "1"));

        // Exactly four requests can arrive while the gate is shut, as no download ends and no turn
        // comes free.
        _w.StepUntil(() => _w.RequestCount == ImageManager.MaxDownloadsAtOnce);
        Assert.Equal((4, 6), (_w.Cache.DownloadsRunning, _w.Cache.DownloadsWaiting));
        // An address counts as downloading while it still waits for its turn, not only once its
        // request is out.
        Assert.All(urls, url => Assert.True(_w.Cache.IsDownloading(url)));
        // Both sides are sorted because the four requests run side by side and may arrive in any
        // order. What is checked is that the first four addresses asked for got the turns.
        Assert.Equal(urls.Take(4).Select(u => new Uri(u).AbsolutePath).Order(), _w.Host.Requests.Select(r => r.Path).Order());

        // The gate stays open from here on, so the six later downloads pass it without waiting.
        gate.SetResult();
        // Waits for the running count as well as for the entries, since a stored version does not
        // by itself show that the download has given its turn back.
        _w.StepUntil(() => urls.All(url => Entry(url, "_Version") == "1") && _w.Cache.DownloadsRunning == 0);
        Assert.InRange(most, 1, ImageManager.MaxDownloadsAtOnce);
        Assert.Equal(10, _w.RequestCount);
        Assert.All(urls, url => Assert.False(_w.Cache.IsDownloading(url)));
        Assert.Equal(0, _w.Cache.DownloadsWaiting);
    }

    /// <summary>
    /// Raises target to value unless it is already as high, without a lock. CompareExchange returns
    /// what it found, and anything but seen means that another thread got in between, so the loop
    /// reads again. With target 2 and value 4, a thread that writes 3 in between makes the exchange
    /// fail; the next round sees 3 and writes 4.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }

    [Theory]
    [InlineData("stored")]
    [InlineData("failed")]
    [InlineData("stopped while running")]
    [InlineData("stopped while waiting")]
    public void An_address_counts_as_downloading_until_its_download_has_ended_however_it_ends(string end)
    {
        var gate = new TaskCompletionSource();
        _w.Host.Respond(Answers.After(gate.Task, end == "failed" ? Answers.Status(500) : Answers.Bytes(TestImages.Png(2, 2, red: 7), "image/png")));
        // Four others hold every turn, so the one watched waits for its turn first.
        var others = Enumerable.Range(0, ImageManager.MaxDownloadsAtOnce).Select(i => _w.Url($"/cards/other{i}.png")).ToList();
        // Started before the watched address, so these four take the turns and the watched one is
        // left in the queue.
        if (end == "stopped while waiting")
            others.ForEach(url => _w.Runner.StartRoutine(_w.Cache.CacheImage(url, "1")));
        string watched = _w.Url("/cards/watched.png");
        var routine = _w.Runner.StartRoutine(_w.Cache.CacheImage(watched, "1"))!;
        // No frame is stepped since the start, so the address has to be marked as soon as its
        // routine is started.
        Assert.True(_w.Cache.IsDownloading(watched));
        Assert.False(_w.Cache.IsDownloading(_w.Url("/cards/unasked.png")));

        if (end.StartsWith("stopped"))
        {
            // Only when the request has reached the server is the download surely running and not
            // still about to start.
            if (end == "stopped while running")
                _w.StepUntil(() => _w.RequestCount == 1);
            _w.Runner.StopRoutine(routine);
        }
        else
        {
            gate.SetResult();
            _w.StepUntil(() => routine.IsDone);
        }

        // After a stop no frame has been stepped either, so stopping the routine must take the
        // mark away at once.
        Assert.False(_w.Cache.IsDownloading(watched));
        Assert.Equal(end == "stored" ? "1" : "", Entry(watched, "_Version"));
        // In the cases that ran to their end the gate is already open, and a second SetResult
        // would throw. In the stopped cases this lets the other downloads finish before the world
        // is disposed.
        gate.TrySetResult();
        _w.StepUntil(() => _w.Cache.DownloadsRunning == 0 && _w.Cache.DownloadsWaiting == 0);
    }

    /// <summary>
    /// Both forms, with slashes and without, must be reported by their scheme; the address itself
    /// does not appear in the expected line.
    /// </summary>
    [Theory]
    [InlineData("file:///cards/art.png")]
    [InlineData("file:art.png")]
    public void An_address_of_another_scheme_is_logged_by_its_scheme_not_as_not_absolute(string url)
    {
        _w.CacheNow(url, "1");

        string line = Assert.Single(_w.W.Log.Infos, line => line.StartsWith("Image cache: downloading an image from"));
        Assert.Equal("Image cache: downloading an image from an address with the scheme \"file\" failed: the scheme \"file\" is not allowed (only http and https are)", line);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_racing_downloads_of_one_address_the_last_to_finish_wins_and_no_entry_is_torn(bool firstFinishesLast)
    {
        var gates = new[] { new TaskCompletionSource(), new TaskCompletionSource() };
        int arrived = 0;
        _w.Host.Respond(context =>
        {
            // Increment returns the new value, so the first request gets n = 0. The number picks
            // both the gate that holds the answer and its red value, 100 + n, which later tells
            // whose picture is stored.
            int n = Interlocked.Increment(ref arrived) - 1;
            return Answers.After(gates[n].Task, Answers.Bytes(TestImages.Png(3, 3, red: (byte)(100 + n)), "image/png"))(context);
        });
        string url = _w.Url("/cards/race.png");
        // Each request is on the server before the next starts, so request n carries version n.
        _w.Runner.StartRoutine(_w.Cache.CacheImage(url, "0"));
        Stepping.WaitFor(() => Volatile.Read(ref arrived) == 1);
        _w.Runner.StartRoutine(_w.Cache.CacheImage(url, "1"));
        Stepping.WaitFor(() => Volatile.Read(ref arrived) == 2);

        int last = firstFinishesLast ? 0 : 1;
        // Opens the gate of the earlier finisher first. With firstFinishesLast, last is 0 and the
        // order is 1, 0: the older request ends after the newer one and still overwrites it.
        foreach (int n in new[] { 1 - last, last })
        {
            gates[n].SetResult();
            // The condition is evaluated again as frames are stepped, so the assertion inside it
            // checks the pair at those moments and not only at the end.
            _w.StepUntil(() =>
            {
                string version = Entry(url, "_Version");
                // Whenever a version is stored, the image beside it is the one its request served.
                if (version.Length > 0)
                    Assert.Equal(100 + int.Parse(version), TestImages.CachedRed(url));
                return version == n.ToString();
            });
        }
        // Gives a late write some frames in which to appear before the final pair is checked.
        _w.W.Frames(4);

        Assert.Equal(last.ToString(), Entry(url, "_Version"));
        Assert.Equal(100 + last, TestImages.CachedRed(url));
    }

    [Fact]
    public void Stopping_the_routine_while_it_waits_cancels_the_download_and_writes_nothing()
    {
        // Nothing completes this source, so the download can end only by being stopped.
        var never = new TaskCompletionSource();
        _w.Host.Respond(Answers.After(never.Task, Answers.Bytes(TestImages.Png(2, 2, red: 1), "image/png")));
        string url = _w.Url("/cards/slow.png");
        var routine = _w.Runner.StartRoutine(_w.Cache.CacheImage(url, "1"));
        Stepping.WaitFor(() => _w.RequestCount == 1);

        _w.Runner.StopRoutine(routine!);

        // The server seeing the request aborted shows that the connection itself was dropped and
        // that the result was not merely ignored.
        Stepping.WaitFor(() => !_w.Host.Aborted.IsEmpty);
        _w.W.Frames(2);
        Assert.False(PreferenceStore.HasKey(url + "_Image"));
    }
}
