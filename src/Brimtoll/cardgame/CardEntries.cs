namespace Brimtoll;

/// <summary>
/// The preference entries of a stored card, named by its identifier and a suffix: id + "_Name", id + "_Rule",
/// id + "_Url". The pointer entries "currentcard", "nextcard" and "oldcard" hold card identifiers.
/// </summary>
public static class CardEntries
{
    public const string NameSuffix = "_Name";
    public const string RuleSuffix = "_Rule";
    public const string UrlSuffix = "_Url";
}
