using Brimtoll.Protocol;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Commands;

/// <summary>
/// "app_start": records a start and hands out the player identifier. "none", an unknown
/// identifier or a malformed one all get a new identifier; a known one is acknowledged.
/// </summary>
public sealed class AppStartCommand(PlayerStore players) : IGameCommand
{
    public string Name => CommandWords.AppStart;

    public async Task<Reply> RunAsync(RequestForm form)
    {
        if (!form.TryRequire(RequestFields.UserId, out var claimed, out var refusal))
            return refusal!;
        var start = await players.StartAsync(claimed);
        return Reply.Of(Answer.Success()
            .Add(AnswerKeys.UserId, start.PlayerId)
            .Add(AnswerKeys.NewPlayer, start.IsNew));
    }
}
