using Brimtoll.Protocol;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Commands;

/// <summary>
/// "getServerUrl": the endpoint clients should use. The client's connection check sends
/// this without a "userId", so none is asked for.
/// </summary>
public sealed class GetServerUrlCommand(PublicEndpoints endpoints) : IGameCommand
{
    public string Name => CommandWords.GetServerUrl;

    public Task<Reply> RunAsync(RequestForm form) =>
        Task.FromResult(Reply.Of(Answer.Success().Add(AnswerKeys.ServerUrl, endpoints.ServerUrl)));
}
