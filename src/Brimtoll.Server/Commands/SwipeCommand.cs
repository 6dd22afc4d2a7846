using Brimtoll.Protocol;
using Brimtoll.Server.Players;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Commands;

/// <summary>
/// "swipe": records the swipe of the current card and moves the game on. The client's
/// swipe input sends <see cref="RequestFields.Direction"/> and <see cref="RequestFields.CardDirection"/>
/// with the same value (<see cref="SwipeDirections"/>). A request
/// that also carries "currentcard" (forwarded from the last answer) is refused when that
/// card has already been swiped, so a repeated request cannot skip a card; that refusal,
/// like <see cref="Refusals.GameOver"/>, carries where the game stands, so the client can take it up again.
/// </summary>
public sealed class SwipeCommand(GameStore games) : IGameCommand
{
    public string Name => CommandWords.Swipe;

    public async Task<Reply> RunAsync(RequestForm form)
    {
        if (!form.TryRequire(RequestFields.UserId, out var playerId, out var refusal)
            || !form.TryRequire(RequestFields.Direction, out var direction, out refusal)
            || !form.TryRequire(RequestFields.CardDirection, out var cardDirection, out refusal))
            return refusal!;
        if (!SwipeDirections.IsDirection(direction) || !SwipeDirections.IsDirection(cardDirection))
            return Reply.Refuse(Refusals.BadDirection);
        if (direction != cardDirection)
            return Reply.Refuse(Refusals.DirectionsDiffer);
        if (!PlayerId.IsWellFormed(playerId))
            return Reply.Refuse(Refusals.UnknownPlayer);

        var expected = form.Get(RequestFields.CurrentCard);
        var game = await games.SwipeAsync(playerId, direction, string.IsNullOrEmpty(expected) ? null : expected);
        if (game.Refusal is { } reason)
            return game.HasGame ? Reply.Refuse(reason, answer => GameAnswer.Append(answer, game)) : Reply.Refuse(reason);
        return Reply.Of(GameAnswer.Append(Answer.Success(), game).Add(AnswerKeys.LastDirection, direction));
    }
}
