namespace Brimtoll.Protocol;

/// <summary>
/// How a request and its answer travel: a multipart form posted to <see cref="RequestPath"/>, answered by
/// <c>key=value</c> pieces joined by <see cref="Separator"/>. There is no escaping: a key ends at its first
/// <see cref="KeyValueSeparator"/> and a value at the next one (see <see cref="WireText"/>).
/// </summary>
public static class WireFormat
{
    /// <summary>The path of the one request endpoint, on whichever origin serves the game.</summary>
    public const string RequestPath = "/brimtoll/sendRequest.php";

    /// <summary>Joins the pieces of an answer.</summary>
    public const string Separator = "__AND__";

    /// <summary>Ends the key of a piece (and the value, where a piece has a second one).</summary>
    public const char KeyValueSeparator = '=';
}
