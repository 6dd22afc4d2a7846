using Brimtoll.Protocol;

namespace Brimtoll;

/// <summary>The parameter object a recognised swipe hands to its follow-up action: the swipe request's own fields.</summary>
public static class SwipeParameters
{
    /// <summary>(<see cref="RequestFields.Direction"/>, d) then (<see cref="RequestFields.CardDirection"/>, d), d one of <see cref="SwipeDirections"/>.</summary>
    public static TextPair[] For(string direction) =>
    [
        (RequestFields.Direction, direction),
        (RequestFields.CardDirection, direction),
    ];
}
