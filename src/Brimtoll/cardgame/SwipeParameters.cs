namespace Brimtoll;

/// <summary>The parameter object a recognised swipe hands to its follow-up action.</summary>
public static class SwipeParameters
{
    public const string Left = "left";
    public const string Right = "right";

    /// <summary>("direction", d) then ("cardDirection", d).</summary>
    public static TextPair[] For(string direction) =>
    [
        ("direction", direction),
        ("cardDirection", direction),
    ];
}
