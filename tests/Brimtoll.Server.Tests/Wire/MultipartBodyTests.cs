/*
 * Feeds hand-written bodies to MultipartBody.Read, which fills a list of fields and returns an
 * Outcome. Most tests build their body from Part and End and go through the local Read, which
 * encodes the text and turns the fields into tuples for comparing; a test that needs odd bytes or
 * broken framing writes them out itself. The last test leaves the parser aside and checks how
 * RequestForm looks up fields once they are read.
 */
using System.Text;
using Brimtoll.Server.Wire;
using Outcome = Brimtoll.Server.Wire.MultipartBody.Outcome;

namespace Brimtoll.Server.Tests.Wire;

/// <summary>How a multipart body held in memory is split into text fields, and which bodies are refused.</summary>
public sealed class MultipartBodyTests
{
    private const string Boundary = "b0undary";

    [Fact]
    public void ReadsEveryFieldInBodyOrder()
    {
        // The "rule" value holds a line break and the boundary's own word, yet must stay whole:
        // "-- b0undary", with a blank and in mid-line, is no delimiter. The "command" name comes
        // without quotes.
        var (outcome, fields) = Read(
            Part("form-data; name=\"userId\"", "none") +
            Part("form-data; name=command", "app_start") +
            Part("form-data; name=\"rule\"", "two\r\nlines -- b0undary inside") +
            Part("form-data; name=\"note\"", "Größe 🎲") +
            Part("form-data; name=\"empty\"", "") +
            End);

        Assert.Equal(Outcome.Read, outcome);
        Assert.Equal(
            [("userId", "none"), ("command", "app_start"), ("rule", "two\r\nlines -- b0undary inside"), ("note", "Größe 🎲"), ("empty", "")],
            fields);
    }

    [Fact]
    public void APreambleAnEpilogueAndBlanksAfterABoundaryAreIgnored()
    {
        // Three things here lie outside the one field: the text before the first delimiter, the
        // two blanks after it, and the line after the closing one.
        var body = "preamble text\r\n--b0undary  \r\nContent-Disposition: form-data; name=\"a\"\r\n\r\n1\r\n--b0undary--\r\nepilogue";

        var (outcome, fields) = Read(body);

        Assert.Equal(Outcome.Read, outcome);
        Assert.Equal([("a", "1")], fields);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("utf-8")]
    [InlineData("UTF-8")]
    [InlineData("\"utf-8\"")]
    [InlineData("utf8")]
    [InlineData("us-ascii")]
    public void UnicodeTextInUtf8IsReadWithAByteOrderMarkDropped(string? charset)
    {
        // Null stands for a part with no charset parameter; it carries "encoding=utf-8" instead,
        // as Part writes it, which is a different parameter.
        var type = charset is null ? "text/plain; encoding=utf-8" : $"text/plain; charset={charset}";
        // Joined from byte pieces so that the byte order mark sits right before the value, after
        // the blank line that ends the headers. It must not show up in the text read.
        var body = Encoding.ASCII.GetBytes($"--b0undary\r\nContent-Disposition: form-data; name=\"a\"\r\nContent-Type: {type}\r\n\r\n")
            .Concat(Encoding.UTF8.Preamble.ToArray()).Concat(Encoding.UTF8.GetBytes("ünd"))
            .Concat(Encoding.ASCII.GetBytes("\r\n--b0undary--\r\n"))
            .ToArray();
        var fields = new List<KeyValuePair<string, string>>();

        Assert.Equal(Outcome.Read, MultipartBody.Read(body, Boundary, fields));
        Assert.Equal([("a", "ünd")], fields.Select(f => (f.Key, f.Value)));
    }

    [Theory]
    [InlineData("utf-7")]
    [InlineData("UTF-7")]
    [InlineData("unicode-1-1-utf-7")]
    [InlineData("csUnicode11UTF7")]
    [InlineData("x-unicode-2-0-utf-7")]
    [InlineData("utf-16")]
    [InlineData("iso-8859-1")]
    [InlineData("no-such-charset")]
    [InlineData("")]
    public void AnyOtherCharsetIsRefused(string charset)
    {
        // "+AD0-" is "=" in UTF-7: text the wire checks would never see.
        var (outcome, _) = Read($"--b0undary\r\nContent-Disposition: form-data; name=\"a\"\r\nContent-Type: text/plain; charset={charset}\r\n\r\n+AD0-\r\n{End}");

        Assert.Equal(Outcome.Malformed, outcome);
    }

    [Fact]
    public void AFilePartIsReportedAfterTheWholeBodyIsRead()
    {
        var (outcome, fields) = Read(Part("form-data; name=\"id\"; filename=\"id.txt\"", "x") + Part("form-data; name=\"a\"", "1") + End);

        Assert.Equal(Outcome.HasFilePart, outcome);
        // The file part comes first and "a" is still in the list, so the parser goes on past a
        // file part and reports it at the end. A caller must look at the outcome, not at the
        // fields alone.
        Assert.Equal([("a", "1")], fields);
    }

    [Fact]
    public void APartThatIsNotFormDataIsSkipped()
    {
        // A part with another disposition is passed over and the outcome stays Read, whereas a
        // part with no Content-Disposition makes the whole body malformed.
        var (outcome, fields) = Read(Part("attachment; name=\"x\"", "1") + Part("form-data; name=\"a\"", "2") + End);

        Assert.Equal(Outcome.Read, outcome);
        Assert.Equal([("a", "2")], fields);
    }

    /// <summary>
    /// The rows in order: no delimiter, no closing delimiter, a last delimiter without its two
    /// dashes, no Content-Disposition, a header without a colon, an unclosed quote, two
    /// dispositions in one part, and a body that stops within the headers.
    /// </summary>
    [Theory]
    [InlineData("no boundary at all")]
    [InlineData("--b0undary\r\nContent-Disposition: form-data; name=\"a\"\r\n\r\n1\r\n")]
    [InlineData("--b0undary\r\nContent-Disposition: form-data; name=\"a\"\r\n\r\n1\r\n--b0undary")]
    [InlineData("--b0undary\r\nContent-Type: text/plain\r\n\r\n1\r\n--b0undary--\r\n")]
    [InlineData("--b0undary\r\nno colon here\r\n\r\n1\r\n--b0undary--\r\n")]
    [InlineData("--b0undary\r\nContent-Disposition: form-data; name=\"open\r\n\r\n1\r\n--b0undary--\r\n")]
    [InlineData("--b0undary\r\nContent-Disposition: form-data; name=\"a\"\r\nContent-Disposition: form-data; name=\"b\"\r\n\r\n1\r\n--b0undary--\r\n")]
    [InlineData("--b0undary\r\nContent-Disposition: form-data; name=\"a\"\r\n")]
    public void AMalformedBodyIsRefused(string body) => Assert.Equal(Outcome.Malformed, Read(body).Outcome);

    [Fact]
    public void TooManyHeaderLinesAreRefusedAsTooLarge()
    {
        // Together with the Content-Disposition line this makes MaxHeaderLines + 1 headers in the
        // part, one over the limit.
        var headers = string.Concat(Enumerable.Range(0, MultipartBody.MaxHeaderLines).Select(i => $"X-Extra-{i}: {i}\r\n"));
        var body = $"--b0undary\r\nContent-Disposition: form-data; name=\"a\"\r\n{headers}\r\n1\r\n--b0undary--\r\n";

        Assert.Equal(Outcome.TooLarge, Read(body).Outcome);
    }

    [Fact]
    public void TooManyFieldsAreRefusedAsTooLarge()
    {
        var body = string.Concat(Enumerable.Range(0, MultipartBody.MaxFields + 1).Select(i => Part($"form-data; name=f{i}", "v"))) + End;

        Assert.Equal(Outcome.TooLarge, Read(body).Outcome);
    }

    [Fact]
    public void FieldNamesMatchWithoutRegardToCaseAndTheFirstValueWins()
    {
        // The first entry differs in case from the name asked for and the last matches it exactly;
        // the first still wins, so order decides and not the closer match.
        var form = new RequestForm([new("userid", "first"), new("command", "getDeck"), new("userId", "second")]);

        Assert.Equal("first", form.Get("userId"));
        Assert.Equal("getDeck", form.Get("COMMAND"));
        Assert.Null(form.Get("deckId"));
    }

    private const string End = "--b0undary--\r\n";

    /// <summary>
    /// The line break after the value belongs to the next delimiter, not to the value. Parts can
    /// therefore be joined as they are, but End has to follow the last one.
    /// </summary>
    private static string Part(string disposition, string value) =>
        $"--b0undary\r\nContent-Disposition: {disposition}\r\nContent-Type: text/plain; encoding=utf-8\r\n\r\n{value}\r\n";

    private static (Outcome Outcome, List<(string, string)> Fields) Read(string body)
    {
        // The list is handed back whatever the outcome, so a test can also see what was read
        // before or beside a refusal.
        var fields = new List<KeyValuePair<string, string>>();
        var outcome = MultipartBody.Read(Encoding.UTF8.GetBytes(body), Boundary, fields);
        return (outcome, fields.Select(f => (f.Key, f.Value)).ToList());
    }
}
