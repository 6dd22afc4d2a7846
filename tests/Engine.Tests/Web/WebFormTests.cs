/*
 * Checks which fields a WebForm accepts and when it stops accepting them: TryAdd returns false for
 * a null name or an empty or null value, Add throws on an empty value, and passing the form to
 * PostForm freezes it.
 */
namespace Engine.Tests.Web;

public class WebFormTests
{
    [Fact]
    public void Fields_keep_their_order_and_an_empty_or_missing_value_is_refused()
    {
        var form = new WebForm();

        Assert.True(form.TryAdd("userId", "none"));
        Assert.False(form.TryAdd("empty", ""));
        Assert.False(form.TryAdd("missing", null));
        Assert.False(form.TryAdd(null, "value"));
        Assert.True(form.TryAdd("", "an empty name is a name"));
        form.Add("command", "app_start");

        Assert.Equal([new("userId", "none"), new("", "an empty name is a name"), new("command", "app_start")], form.ToList());
        Assert.Equal("app_start", form.Get("command"));
        // Names are matched by case.
        Assert.Null(form.Get("Command"));
        Assert.Throws<ArgumentException>(() => form.Add("empty", ""));
    }

    [Fact]
    public void A_sent_form_is_frozen()
    {
        using var client = new WebClient();
        var form = new WebForm().Add("command", "getServerUrl");

        // The form is frozen by the time PostForm returns, so no server or wait is needed.
        using var op = client.PostForm("ftp://127.0.0.1/refused", form);

        Assert.True(form.IsFrozen);
        Assert.Throws<InvalidOperationException>(() => form.TryAdd("more", "x"));
        Assert.Single(form);
    }
}
