namespace Brimtoll.Protocol;

/// <summary>Fixed values of the wire: the yes/no of flags and the stand-in for "nothing".</summary>
public static class AnswerValues
{
    /// <summary>The one value of <see cref="AnswerKeys.Success"/> that means success, and a set flag.</summary>
    public const string Yes = "YES";

    /// <summary>A refusal's <see cref="AnswerKeys.Success"/>, and a clear flag.</summary>
    public const string No = "NO";

    /// <summary>No card in a pointer; no identifier yet in a request's <see cref="RequestFields.UserId"/>.</summary>
    public const string None = "none";
}
