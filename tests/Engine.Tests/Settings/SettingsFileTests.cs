/*
 * Checks how settings text becomes a list of entries with key, value and line number, and how
 * malformed text is reported. The text is passed in directly, so the file name given to Parse
 * serves only to label errors.
 */
namespace Engine.Tests.Settings;

public class SettingsFileTests
{
    [Fact]
    public void Sections_name_their_keys_and_comments_take_whole_lines_only()
    {
        // The raw string drops the indentation of its closing quotes, so unit-id keeps two leading
        // spaces and tests the trimming.
        var entries = SettingsFile.Parse("s.ini", """
            # a comment
            top = level
            ; another comment

            [server]
            origin = http://127.0.0.1:5311/#part ; not a comment
            empty =
            [ads.video]
              unit-id=  abc  
            """);

        Assert.Equal(
            [("top", "level", 2), ("server.origin", "http://127.0.0.1:5311/#part ; not a comment", 6), ("server.empty", "", 7), ("ads.video.unit-id", "abc", 9)],
            entries.Select(e => (e.Key, e.Value, e.Line)));
    }

    [Theory]
    [InlineData("a = 1\nno equals sign", 2, "expected 'name = value'")]
    [InlineData("[open", 1, "must end with ']'")]
    [InlineData("[]", 1, "section name")]
    [InlineData("[s p]", 1, "section name")]
    [InlineData("# c\n = value", 2, "setting name")]
    [InlineData("bad name = 1", 1, "setting name")]
    [InlineData("[s]\nk = 1\n[t]\nk = 2\n[S]\nK = 3", 6, "'S.K' is given twice")]
    public void A_line_that_does_not_parse_is_an_error_naming_file_and_line(string text, int line, string what)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsFile.Parse("conf/x.ini", text));
        Assert.StartsWith($"conf/x.ini line {line}: ", e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Windows_line_ends_and_a_byte_order_mark_are_accepted()
    {
        // A mark left in place would hide the opening bracket of the section, and a carriage
        // return left in place would end up in the value.
        var entries = SettingsFile.Parse("s.ini", "\uFEFF[a]\r\nb = c\r\n");
        Assert.Equal(("a.b", "c"), (entries[0].Key, entries[0].Value));
    }
}
