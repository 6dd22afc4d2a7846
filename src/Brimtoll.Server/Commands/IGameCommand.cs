using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Commands;

/// <summary>One command word of the request endpoint.</summary>
public interface IGameCommand
{
    string Name { get; }

    Task<Reply> RunAsync(RequestForm form);
}
