namespace Brimtoll;

/// <summary>The parameter object a recognised swipe hands to its follow-up action.</summary>
public static class SwipeParameters
{
    public const string Left = "left";
    public const string Right = "right";

    /// <summary>("direction", d) then ("cardDirection", d).</summary>
    public static KeyValuePair<string, string>[] For(string direction) =>
    [
        new("direction", direction),
        new("cardDirection", direction),
    ];
}
