namespace Brimtoll.Protocol;

/// <summary>
/// The values of a swipe's <see cref="RequestFields.Direction"/> and <see cref="RequestFields.CardDirection"/>
/// (the same value in both), and of the answer's <see cref="AnswerKeys.LastDirection"/>.
/// </summary>
public static class SwipeDirections
{
    public const string Left = "left";
    public const string Right = "right";

    public static bool IsDirection(string? text) => text is Left or Right;
}
