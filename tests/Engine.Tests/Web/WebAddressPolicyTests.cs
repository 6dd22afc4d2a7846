/*
 * Pins down which addresses WebAddressPolicy lets the web client use and what it says about the
 * others. Check returns null for a refused address and gives the reason through its out parameter;
 * for an accepted one the result is not null and the reason is empty. One policy with three named
 * hosts serves all the tests.
 */
namespace Engine.Tests.Web;

public class WebAddressPolicyTests
{
    private static readonly WebAddressPolicy Policy = new(["cards.lan", "192.168.1.20", "[fd00::5]"]);

    [Theory]
    [InlineData("https://cards.example.net/brimtoll/sendRequest.php")]
    [InlineData("https://8.8.8.8:8443/x")]
    [InlineData("http://127.0.0.1:5311/brimtoll/sendRequest.php")]
    [InlineData("http://127.9.9.9/")]
    [InlineData("http://[::1]:5311/")]
    [InlineData("http://localhost:5311/")]
    [InlineData("http://cards.lan:5311/")]
    [InlineData("http://CARDS.Lan/")]
    [InlineData("http://192.168.1.20/")]
    [InlineData("http://[fd00::5]:80/")]
    public void Https_anywhere_and_http_to_loopback_or_named_hosts_is_followed(string address)
    {
        Assert.NotNull(Policy.Check(address, out string problem));
        Assert.Equal("", problem);
    }

    [Theory]
    [InlineData("http://cards.example.net/", "plain http to the host \"cards.example.net\" is not allowed")]
    [InlineData("http://127.0.0.1.example.net/", "plain http to the host \"127.0.0.1.example.net\" is not allowed")]
    [InlineData("http://192.168.1.21/", "plain http to the host \"192.168.1.21\" is not allowed")]
    [InlineData("http://sub.cards.lan/", "plain http to the host \"sub.cards.lan\" is not allowed")]
    [InlineData("ftp://127.0.0.1/x", "the scheme \"ftp\" is not allowed (only http and https are)")]
    [InlineData("file:///etc/passwd", "the scheme \"file\" is not allowed")]
    [InlineData("javascript:alert(1)", "the scheme \"javascript\" is not allowed")]
    [InlineData("/brimtoll/sendRequest.php", "the address is not an absolute address")]
    [InlineData("cards.example.net/x", "the address is not an absolute address")]
    [InlineData("", "the address is not an absolute address")]
    [InlineData(null, "the address is not an absolute address")]
    public void Other_schemes_relative_addresses_and_plain_http_elsewhere_are_refused_naming_scheme_or_host(string? address, string problem)
    {
        Assert.Null(Policy.Check(address, out string said));
        // Only the start is compared, since several expected texts leave out the closing bracketed
        // part. The host 127.0.0.1.example.net is in the list because it merely begins like a
        // loopback address and is really a name.
        Assert.StartsWith(problem, said);
    }

    // Some of these the system's address parser does not take as absolute at all; the scheme written is named anyway.
    [Theory]
    [InlineData("file:///cards/art.png", "file")]
    [InlineData("FILE:///cards/art.png", "file")]
    [InlineData("file://server/cards/art.png", "file")]
    [InlineData("file:art.png", "file")]
    [InlineData("file:/cards/art.png", "file")]
    [InlineData("ftp:art.png", "ftp")]
    [InlineData("data:image/png;base64,iVBORw0KGgo=", "data")]
    [InlineData("blob:http://127.0.0.1/art.png", "blob")]
    [InlineData("httpx://127.0.0.1/art.png", "httpx")]
    public void A_scheme_other_than_http_or_https_is_refused_by_its_name_never_as_not_absolute(string address, string scheme)
    {
        // The expected scheme is in lower case however it was written, so FILE is reported as
        // "file".
        Assert.Null(Policy.Check(address, out string problem));

        Assert.Equal($"the scheme \"{scheme}\" is not allowed (only http and https are)", problem);
    }

    [Fact]
    public void The_problem_names_the_host_but_not_the_rest_of_the_address()
    {
        // The return value is not looked at here; the reason must leave out both the path and the
        // query with its id.
        Policy.Check("http://cards.example.net/path?userId=0123456789abcdef", out string problem);

        Assert.DoesNotContain("userId", problem);
        Assert.DoesNotContain("path", problem);
    }
}
