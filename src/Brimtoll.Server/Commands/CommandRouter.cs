using System.Globalization;
using Brimtoll.Protocol;
using Brimtoll.Server.Health;
using Brimtoll.Server.Logging;
using Brimtoll.Server.Players;
using Brimtoll.Server.Wire;
using Microsoft.Extensions.Logging;

namespace Brimtoll.Server.Commands;

/// <summary>
/// Picks the command named by the "command" field. Anything a command throws becomes a
/// refusal: its write was rolled back, so nothing is left half done. A successful answer
/// echoes "updateTime" when the request carries one.
/// </summary>
public sealed class CommandRouter
{
    public const string UpdateTimeField = RequestFields.UpdateTime;

    private readonly Dictionary<string, IGameCommand> _commands;
    private readonly RepeatedLines _failures;

    public CommandRouter(IEnumerable<IGameCommand> commands, ILogger<CommandRouter> log, TimeProvider time)
    {
        _commands = commands.ToDictionary(c => c.Name, StringComparer.Ordinal);
        _failures = new RepeatedLines(log, time, LogLevel.Error);
    }

    public async Task<Reply> RunAsync(RequestForm form, RequestLogFeature? logLine)
    {
        if (logLine is { WritesLine: true })
            logLine.Player = PlayerId.LogTag(form.Get(RequestFields.UserId));
        if (!form.TryRequire(RequestFields.Command, out var name, out var refusal))
            return refusal!;
        if (!_commands.TryGetValue(name, out var command))
            return Reply.Refuse(Refusals.UnknownCommand);
        if (logLine is not null)
            logLine.Command = command.Name;
        Reply reply;
        try
        {
            reply = await command.RunAsync(form);
        }
        catch (Exception e)
        {
            // A failed write is logged by the health of writes, once for the whole run of them.
            if (!WriteHealth.IsCounted(e))
                _failures.Write($"Command {command.Name} failed: {SafeError.Describe(e)}");
            return Reply.Refuse(Refusals.ServerError);
        }
        return reply.IsSuccess && UpdateTime(form) is { } time ? reply.With(UpdateTimeField, time) : reply;
    }

    /// <summary>
    /// The client keeps the "updateTime" it sent once an answer carries that key, whatever
    /// the command; a value that is not a whole 64-bit number is not echoed.
    /// </summary>
    private static string? UpdateTime(RequestForm form) =>
        form.Get(UpdateTimeField) is { } sent && long.TryParse(sent, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? sent : null;
}
