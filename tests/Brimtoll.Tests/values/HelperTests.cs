/*
 * Checks Helper's number comparison, its search for a binding by name and its float and long
 * coercions, and then how the server address is built from the settings. Most tests are tables: a
 * row fills a Binding or passes plain values, and one result is compared. The journal test swaps
 * in a RecordingBinding to see which getters a coercion calls and in what order. The address tests
 * put parsed settings into a World's services, or hand them straight to ServerEndpoint. An en-US
 * culture scope is held around each case, because texts such as "2.5" are read as numbers.
 */
using Engine;

namespace Brimtoll.Tests.Values;

public sealed class HelperTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so the scope is entered before the
    /// case runs and disposed after it.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    /// <summary>
    /// Equality has a small tolerance: 1 and 1.0000005 are equal, 1 and 1.00001 are not. Members
    /// that are not comparisons (Default, Add, Invert) answer false even for two equal numbers, and
    /// the rows with NaN on either side are false too.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000005f, NumberOperations.Equals, true)]
    [InlineData(1f, 1.00001f, NumberOperations.Equals, false)]
    [InlineData(1f, 2f, NumberOperations.LessThan, true)]
    [InlineData(2f, 2f, NumberOperations.LessThan, false)]
    [InlineData(2f, 2f, NumberOperations.LessThanOrEquals, true)]
    [InlineData(2f, 2f, NumberOperations.GreaterThanOrEquals, true)]
    [InlineData(3f, 2f, NumberOperations.GreaterThan, true)]
    [InlineData(2f, 2f, NumberOperations.GreaterThan, false)]
    [InlineData(2f, 2f, NumberOperations.Default, false)]
    [InlineData(2f, 2f, NumberOperations.Add, false)]
    [InlineData(2f, 2f, NumberOperations.Invert, false)]
    [InlineData(float.NaN, 2f, NumberOperations.LessThan, false)]
    [InlineData(float.NaN, float.NaN, NumberOperations.Equals, false)]
    [InlineData(2f, float.NaN, NumberOperations.GreaterThanOrEquals, false)]
    public void NumberCompare_by_each_member(float a, float b, NumberOperations operation, bool expected) =>
        Assert.Equal(expected, Helper.NumberCompare(a, b, operation));

    [Fact]
    public void GetBinding_finds_the_first_exact_name()
    {
        // Two entries are named "key", so the identity check against list[1] shows that the
        // earlier one wins.
        var list = new List<Binding> { new() { myName = "a" }, new() { myName = "key" }, new() { myName = "b" }, new() { myName = "key" } };
        Assert.Same(list[1], Helper.GetBinding(list, "key"));
        Assert.Null(Helper.GetBinding(list, "Key"));
        Assert.Null(Helper.GetBinding(list, "none"));
        Assert.Null(Helper.GetBinding(null, "key"));
        Assert.Same(list[2], Helper.GetBinding(list.ToArray(), "b"));
    }

    /// <summary>
    /// Zero counts as "not set" and passes the question on: with float 0 and int 3 the result is 3,
    /// and the text is reached only when both are 0.
    /// </summary>
    [Theory]
    //          float  int  text    result
    [InlineData(1.5f, 3, "9.5", 1.5f)]
    [InlineData(0f, 3, "9.5", 3f)]
    [InlineData(0f, 0, "2.5", 2.5f)]
    [InlineData(0f, 0, "abc", 0f)]
    [InlineData(0f, 0, null, 0f)]
    public void GetFloatValue_falls_through_float_int_and_text(float f, int i, string? text, float expected)
    {
        var b = new Binding { myFloatValue = f, myIntValue = i, myStringValue = text };
        Assert.Equal(expected, Helper.GetFloatValue(b));
    }

    /// <summary>
    /// The float is cut toward zero before it is tested, so -7.8 gives -7, while 0.9 becomes 0 and
    /// lets the text "12" answer. The text must be a whole number: "12.5" gives 0. A float of 3e30
    /// is held at long.MaxValue, and NaN counts as 0, so "4" answers.
    /// </summary>
    [Theory]
    //          long  int  float  text   result
    [InlineData(5L, 3, 2.5f, "9", 5L)]
    [InlineData(0L, 3, 2.5f, "9", 3L)]
    [InlineData(0L, 0, -7.8f, "9", -7L)]
    [InlineData(0L, 0, 0.9f, "12", 12L)]
    [InlineData(0L, 0, 0.9f, "12.5", 0L)]
    [InlineData(0L, 0, 0f, null, 0L)]
    [InlineData(0L, 0, 3e30f, "", long.MaxValue)]
    [InlineData(0L, 0, float.NaN, "4", 4L)]
    public void GetLongValue_falls_through_long_int_float_and_text(long l, int i, float f, string? text, long expected)
    {
        var b = new Binding { myLongValue = l, myIntValue = i, myFloatValue = f, myStringValue = text };
        Assert.Equal(expected, Helper.GetLongValue(b));
    }

    [Fact]
    public void The_coercions_ask_a_computing_binding_afresh_at_each_step()
    {
        var journal = new List<string>();
        var b = new RecordingBinding { Tag = "b", Journal = journal, myStringValue = "4" };
        Assert.Equal(4f, Helper.GetFloatValue(b));
        // The text getter appears twice because it is called again after the first look, so a
        // binding that computes its text does the work twice.
        Assert.Equal(["b.float", "b.int", "b.string", "b.string"], journal);
        journal.Clear();
        Assert.Equal(4L, Helper.GetLongValue(b));
        Assert.Equal(["b.long", "b.int", "b.float", "b.string", "b.string"], journal);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5311", "http://127.0.0.1:5311/brimtoll/sendRequest.php")]
    [InlineData("https://cards.example.net/", "https://cards.example.net/brimtoll/sendRequest.php")]
    [InlineData("https://Cards.Example.net:8443", "https://cards.example.net:8443/brimtoll/sendRequest.php")]
    public void WebUrl_is_the_settings_origin_with_the_request_path(string origin, string url)
    {
        using var w = new World();
        // Before any settings are set, the default address answers; the next read already sees the
        // new settings.
        Assert.Equal(Helper.DefaultWebUrl, Helper.WebUrl);
        w.Runtime.Services.Set(SettingsService.FromText($"[server]\norigin = {origin}\n"));
        Assert.Equal(url, Helper.WebUrl);
    }

    [Theory]
    [InlineData("127.0.0.1:5311")]
    [InlineData("ftp://host")]
    [InlineData("http://host/brimtoll/sendRequest.php")]
    [InlineData("http://host?x=1")]
    [InlineData("")]
    public void A_server_origin_of_the_wrong_form_is_a_clear_error(string origin)
    {
        var settings = SettingsService.FromText($"[server]\norigin = {origin}\n", "content/settings.ini");
        var e = Assert.Throws<SettingsException>(() => ServerEndpoint.Of(settings));
        Assert.Contains("'server.origin' (content/settings.ini line 2) must be an http or https address", e.Message);
    }

    public void Dispose() => _culture.Dispose();
}
