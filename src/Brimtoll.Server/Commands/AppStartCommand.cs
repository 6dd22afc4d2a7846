using Brimtoll.Server.Storage;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Commands;

/// <summary>
/// "app_start": records a start and hands out the player identifier. "none", an unknown
/// identifier or a malformed one all get a new identifier; a known one is acknowledged.
/// </summary>
public sealed class AppStartCommand(PlayerStore players) : IGameCommand
{
    public string Name => "app_start";

    public async Task<Reply> RunAsync(RequestForm form)
    {
        if (!form.TryRequire("userId", out var claimed, out var refusal))
            return refusal!;
        var start = await players.StartAsync(claimed);
        return Reply.Of(Answer.Success()
            .Add("userId", start.PlayerId)
            .Add("newplayer", start.IsNew));
    }
}
