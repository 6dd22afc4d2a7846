using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>What every request to the game server shares: the web client, the endpoint, the sender's identifier.</summary>
internal static class ServerRequests
{
    // Preference entries of the server conversation.
    public const string UserIdEntry = "userId";
    public const string ServerUrlEntry = "serverUrl";
    public const string ReasonEntry = "REASON";
    public const string UpdateTimeEntry = "updateTime";

    public static WebClient Web => WebClient.Of(Runtime.Current);

    /// <summary>The endpoint of the next request, read afresh each time: the stored "serverUrl", else the built-in one.</summary>
    public static string Endpoint => PreferenceStore.GetString(ServerUrlEntry, Helper.WebUrl);

    /// <summary>The "userId" field's value: the stored identifier (possibly empty text), or "none" before one is stored.</summary>
    public static string UserId => PreferenceStore.HasKey(UserIdEntry) ? PreferenceStore.GetString(UserIdEntry, "") : AnswerValues.None;

    /// <summary>Whether the answer says "SUCCESS" = "YES", exactly.</summary>
    public static bool IsSuccess(AnswerDictionary answer) =>
        answer.TryGetValue(AnswerKeys.Success, out var success) && success == AnswerValues.Yes;

    /// <summary>
    /// The first two fields of every counted request, "userId" and "command"; null when both went in, otherwise what
    /// keeps the request from being sent (neither can travel as empty text).
    /// </summary>
    public static string? AddSender(WebForm form, string? activity)
    {
        if (!form.TryAdd(RequestFields.UserId, UserId))
            return "the stored userId is empty text, and an empty field cannot be sent";
        if (!form.TryAdd(RequestFields.Command, activity))
            return "its activity (the command word) is empty; set it";
        return null;
    }
}
