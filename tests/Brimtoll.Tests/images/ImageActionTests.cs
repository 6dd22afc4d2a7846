/*
 * Runs the action that shows a card picture and the one that just caches it, with the host's
 * answers, the preference store and the sprite table prepared by each test. An address ending in
 * lower-case .png or .jpg goes through the image cache and is shown from a texture the action
 * keeps; other text is looked up in ImageDictionary. Tests recognise a downloaded picture by its
 * red value and a sprite by its reference or name. The constructor starts the table before any
 * test body runs, since its lookup is built on its first frame.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Web;

namespace Brimtoll.Tests.Images;

/// <summary>The two image actions and the built-in sprite table, against images served on the loopback host.</summary>
public sealed class ImageActionTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private readonly ImageWorld _w;
    private readonly ImageDictionary _table;
    private readonly Sprite _fallback = Sprite.Whole(new Texture(1, 1), Vector2.Zero, "fallback");
    private readonly Sprite _ace = Sprite.Whole(new Texture(2, 2), Vector2.Zero, "ace");
    /// <summary>
    /// Shares its name with _ace but is another object, so Assert.Same can tell which of the two
    /// the table picked.
    /// </summary>
    private readonly Sprite _otherAce = Sprite.Whole(new Texture(2, 2), Vector2.Zero, "ace");
    /// <summary>
    /// Its name is an address with an upper-case ending, which lets a test see such text reach the
    /// table.
    /// </summary>
    private readonly Sprite _named = Sprite.Whole(new Texture(2, 2), Vector2.Zero, "http://x/a.PNG");
    /// <summary>
    /// The odd 3 by 5 size can be recognised later as the size of the texture made for a target
    /// that shows this sprite.
    /// </summary>
    private readonly Sprite _before = Sprite.Whole(new Texture(3, 5), Vector2.Zero, "before");

    public ImageActionTests(LoopbackHostFixture fixture)
    {
        _w = new ImageWorld(fixture.Host);
        _table = _w.W.Add<ImageDictionary>("Sprites");
        // The null entry and the repeated name are deliberate: the table has to be built in spite
        // of both.
        _table.imageEntry = [_ace, null, _otherAce, _named];
        _table.Fallback = _fallback;
        // Entries and fallback must be in place before the object is switched on, because the
        // following frame builds the table from them.
        _table.SceneObject.SetActive(true);
        _w.W.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A null argument leaves the binding out, while an empty one makes a binding with empty text;
    /// the tests treat these as separate cases. The target starts with _before, so a target that
    /// was left alone can be recognised.
    /// </summary>
    private (SetImageAction Action, Image Target) SetImage(string? url, string? version = null)
    {
        var target = _w.Add<Image>("Card");
        target.Sprite = _before;
        var action = _w.Add<SetImageAction>("Show");
        action.TargetImage = target;
        action.SourceUrlBinding = url is null ? null : _w.Text("url", url);
        action.SourceVersionBinding = version is null ? null : _w.Text("version", version);
        return (action, target);
    }

    /// <summary>
    /// The red value comes back as the first pixel byte of the shown texture and so tells which
    /// answer a picture came from.
    /// </summary>
    private void Serve(byte red, int width = 4, int height = 6) => _w.Host.Respond(Answers.Bytes(TestImages.Png(width, height, red), "image/png"));

    [Fact]
    public void A_cached_address_is_shown_through_a_new_sprite_of_the_reused_texture_with_a_bottom_left_pivot()
    {
        Serve(red: 30);
        var (action, target) = SetImage(_w.Url("/cards/a.png"), "1");

        _w.Run(action);

        Assert.Equal(1, _w.RequestCount);
        var texture = action.tempTexture!;
        var first = target.Sprite!;
        Assert.Same(texture, first.Texture);
        Assert.Equal((4, 6, (byte)30), (texture.Width, texture.Height, texture.Pixels[0]));
        Assert.Equal(new PixelRect(0, 0, 4, 6), first.Rect);
        Assert.Equal(new Vector2(0, 1), first.Pivot); // the engine's pivots run from the top-left, y down

        // The new version differs from the stored "1", so the image is fetched again. The texture
        // object is kept and goes from 4 by 6 to 8 by 2, while the target gets another sprite.
        Serve(red: 90, width: 8, height: 2);
        ((Binding)action.SourceVersionBinding!).myStringValue = "2";
        _w.Run(action);

        Assert.Same(texture, action.tempTexture);
        Assert.NotSame(first, target.Sprite);
        Assert.Same(texture, target.Sprite!.Texture);
        Assert.Equal((8, 2, (byte)90), (texture.Width, texture.Height, texture.Pixels[0]));
    }

    [Fact]
    public void Without_a_version_binding_the_stored_version_is_used_so_a_cached_image_is_not_fetched_again()
    {
        Serve(red: 50);
        var (action, target) = SetImage(_w.Url("/cards/b.jpg"));

        _w.Run(action);
        _w.Run(action);

        Assert.Equal(1, _w.RequestCount);
        // The default "x" tells an empty stored version from a missing one: a download without a
        // version stores an empty text.
        Assert.Equal("", PreferenceStore.GetString(_w.Url("/cards/b.jpg") + "_Version", "x"));
        Assert.Equal(50, target.Sprite!.Texture.Pixels[0]);

        // A version that differs from the stored empty one does cause a request, so the single
        // request before was due to the matching version.
        _w.CacheNow(_w.Url("/cards/b.jpg"), "3");
        Assert.Equal(2, _w.RequestCount);
    }

    [Fact]
    public void An_empty_version_text_falls_back_to_the_stored_version()
    {
        Serve(red: 60);
        string url = _w.Url("/cards/c.png");
        _w.CacheNow(url, "7");
        // The empty text is replaced by the stored "7", which matches itself, so nothing is
        // fetched and "7" is not overwritten.
        var (action, _) = SetImage(url, "");

        _w.Run(action);

        Assert.Equal(1, _w.RequestCount);
        Assert.Equal("7", PreferenceStore.GetString(url + "_Version", ""));
    }

    [Fact]
    public void A_failed_download_shows_the_older_cached_image_or_leaves_the_target_alone()
    {
        string cached = _w.Url("/cards/old.png"), uncached = _w.Url("/cards/never.png");
        Serve(red: 70);
        _w.CacheNow(cached, "1");
        // From here on downloads fail. The first address still has its picture from version 1 to
        // show; the second has nothing stored, so its target keeps _before and no texture is made.
        _w.Host.Respond(Answers.Status(503));

        var (withOld, oldTarget) = SetImage(cached, "2");
        _w.Run(withOld);
        var (withNothing, newTarget) = SetImage(uncached, "1");
        _w.Run(withNothing);

        Assert.Equal(70, oldTarget.Sprite!.Texture.Pixels[0]);
        Assert.Same(_before, newTarget.Sprite);
        Assert.Null(withNothing.tempTexture);
        Assert.Equal(2, _w.RequestCount);
    }

    /// <summary>
    /// The ending is compared with its case and at the very end of the text, so .PNG, .Jpg, .jpeg
    /// and a query after .png all go to the table. There the name must match exactly; "Ace" gets
    /// the fallback.
    /// </summary>
    [Theory]
    [InlineData("http://x/a.PNG", "http://x/a.PNG")]
    [InlineData("http://x/a.Jpg", "fallback")]
    [InlineData("http://x/a.png?v=2", "fallback")]
    [InlineData("http://x/a.jpeg", "fallback")]
    [InlineData("ace", "ace")]
    [InlineData("Ace", "fallback")]
    [InlineData("", "fallback")]
    [InlineData(null, "fallback")]
    public void Anything_but_a_lower_case_png_or_jpg_ending_is_looked_up_in_the_sprite_table(string? text, string sprite)
    {
        var (action, target) = SetImage(text);

        _w.Run(action);

        Assert.Equal(0, _w.RequestCount);
        Assert.Equal(sprite, target.Sprite!.Name);
        if (sprite == "ace")
            Assert.Same(_ace, target.Sprite); // the first of the two sprites named "ace"
    }

    [Fact]
    public void Without_an_address_a_source_sprite_is_copied_and_a_source_without_one_asks_the_table_with_empty_text()
    {
        var source = _w.Add<Image>("Source");
        source.Sprite = _ace;
        // The source's own sprite is used when there is one. The second action's source is blank,
        // so the table is asked with empty text and gives its fallback.
        var (copy, copied) = SetImage("");
        copy.SourceImage = source;
        var (empty, asked) = SetImage(null);
        empty.SourceImage = _w.Add<Image>("Blank");

        _w.Run(copy);
        _w.Run(empty);

        Assert.Same(_ace, copied.Sprite);
        Assert.Same(_fallback, asked.Sprite);
    }

    [Fact]
    public void A_cached_address_wins_over_the_source_image()
    {
        Serve(red: 15);
        var source = _w.Add<Image>("Source");
        // Both a source sprite and an address are given; the red value 15 shows that the address
        // was used.
        source.Sprite = _ace;
        var (action, target) = SetImage(_w.Url("/cards/d.png"), "1");
        action.SourceImage = source;

        _w.Run(action);

        Assert.Equal(15, target.Sprite!.Texture.Pixels[0]);
    }

    [Fact]
    public void The_texture_is_made_once_with_the_size_of_the_targets_texture_and_a_broken_cached_image_leaves_it_so()
    {
        string url = "http://cards.example.org/broken.png";
        // Valid Base64 whose bytes are no picture, so the failure comes at decoding. The texture
        // has been made by then, 3 by 5 like the target's, and the target keeps its sprite.
        PreferenceStore.SetString(url + "_Image", Convert.ToBase64String(new byte[64]));
        PreferenceStore.SetString(url + "_Version", "1");
        var (action, target) = SetImage(url, "1");

        _w.Run(action);

        Assert.Equal((3, 5), (action.tempTexture!.Width, action.tempTexture.Height));
        Assert.Same(_before, target.Sprite);
        Assert.Single(_w.W.Log.Errors, line => line.Contains("cannot show the cached image") && line.Contains("not a PNG or JPEG"));

        // This text fails one step earlier, when it is turned into bytes. The version still
        // matches, so neither failure leads to a request.
        PreferenceStore.SetString(url + "_Image", "not Base64 at all!");
        _w.Run(action);
        Assert.Contains(_w.W.Log.Errors, line => line.Contains("not Base64"));
        Assert.Equal(0, _w.RequestCount);
    }

    [Fact]
    public void A_cached_image_that_does_not_decipher_is_the_stores_read_error()
    {
        string url = "http://cards.example.org/foreign.png";
        var preferences = _w.W.Runtime.Services.Require<PreferenceService>();
        // Written straight to the underlying store under the enciphered name, which skips the
        // enciphering of the value; reading it through PreferenceStore then fails.
        _w.Store.Set(preferences.Cipher.EncipherName(url + "_Image"), Convert.ToBase64String(new byte[48]));
        PreferenceStore.SetString(url + "_Version", "1");
        var (action, target) = SetImage(url, "1");

        // The routine is started by hand and given one frame, because the read error ends it
        // before the action is done.
        _w.Runner.StartRoutine(action.StartAction(null));
        _w.W.Frames(1);

        Assert.False(action.IsDone);
        Assert.Same(_before, target.Sprite);
        Assert.Contains(_w.W.Log.Errors, line => line.Contains($"\"{url}_Image\" cannot be read"));
    }

    [Fact]
    public void Cache_image_action_downloads_only_with_an_address_and_a_version()
    {
        Serve(red: 5);
        string url = _w.Url("/cards/e.png");
        var action = _w.Add<CacheImageAction>("Cache");
        // Address and version are each tried once as empty text and once without a binding, with
        // the other one present; none of the four may cause a request.
        foreach (var (address, version) in new[] { ("", "1"), (url, ""), (url, (string?)null), ((string?)null, "1") })
        {
            action.UrlBinding = address is null ? null : _w.Text("u", address);
            action.VersionBinding = version is null ? null : _w.Text("v", version);
            _w.Run(action);
        }
        Assert.Equal(0, _w.RequestCount);

        action.UrlBinding = _w.Text("u", url);
        action.VersionBinding = _w.Text("v", "1");
        _w.Run(action);

        Assert.Equal(1, _w.RequestCount);
        Assert.Equal(5, TestImages.CachedRed(url));
    }

    [Fact]
    public void Without_the_singletons_the_steps_that_need_them_are_skipped_and_the_actions_finish()
    {
        Serve(red: 25);
        string url = _w.Url("/cards/f.png");
        _w.CacheNow(url, "1");
        // The picture is cached as version 1 before both singletons go. Asking for version 2
        // afterwards would need a download, so a request count still at 1 shows that it was
        // skipped.
        _w.Cache.SceneObject.Destroy();
        _table.SceneObject.Destroy();
        var cacheAction = _w.Add<CacheImageAction>("Cache");
        cacheAction.UrlBinding = _w.Text("u", url);
        cacheAction.VersionBinding = _w.Text("v", "2");
        var (show, shown) = SetImage(url, "2");
        // Without a table there is no fallback either, so the target keeps the sprite it had.
        var (named, untouched) = SetImage("ace");

        _w.Run(cacheAction);
        _w.Run(show);
        _w.Run(named);

        Assert.Equal(1, _w.RequestCount);
        Assert.Equal(25, shown.Sprite!.Texture.Pixels[0]); // what is cached is still shown
        Assert.Same(_before, untouched.Sprite);
        // The whole list is compared, so the messages must come in the order of the three runs and
        // no other info line may be logged.
        Assert.Equal(
            ["Image cache: Cache (CacheImageAction) caches nothing: the scene has no ImageManager.",
             "Image cache: Show (SetImageAction) shows what is cached without refreshing it: the scene has no ImageManager.",
             "Image cache: Show (SetImageAction) shows no built-in sprite: the scene has no ImageDictionary."],
            _w.W.Log.Infos);
    }

    [Fact]
    public void The_sprite_table_is_built_on_its_first_frame_and_answers_exact_names()
    {
        var table = _w.W.Add<ImageDictionary>("More");
        table.imageEntry = [_named];
        Assert.Null(table.GetImage("http://x/a.PNG")); // not started yet: no table, no fallback

        table.SceneObject.SetActive(true);
        _w.W.Frames(1);

        // The table started last takes over myInstance from the one made in the constructor, which
        // still answers when asked directly.
        Assert.Same(table, ImageDictionary.myInstance);
        Assert.Same(_named, table.GetImage("http://x/a.PNG"));
        // The case differs from the entry's name and this table has no Fallback, so the answer is
        // null.
        Assert.Null(table.GetImage("http://x/a.png"));
        Assert.Same(_ace, _table.GetImage("ace"));
    }
}
