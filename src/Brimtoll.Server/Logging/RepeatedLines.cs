using Microsoft.Extensions.Logging;

namespace Brimtoll.Server.Logging;

/// <summary>
/// A line that may repeat once per request (a failing command, a failing checkpoint) is written the first time its
/// text comes, then at most once a minute with the count of those left out meanwhile: under a fault that lasts the log
/// grows by a line a minute per cause, never by a line per request.
/// </summary>
public sealed class RepeatedLines(ILogger log, TimeProvider time, LogLevel level)
{
    public static readonly TimeSpan Every = TimeSpan.FromMinutes(1);

    /// <summary>Distinct texts kept; past this the oldest are forgotten (a forgotten text is written anew).</summary>
    private const int MostTexts = 64;

    private readonly Dictionary<string, (DateTimeOffset Written, long LeftOut)> _texts = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public void Write(string text)
    {
        var now = time.GetUtcNow();
        long leftOut;
        lock (_gate)
        {
            if (_texts.TryGetValue(text, out var seen) && now - seen.Written < Every)
            {
                _texts[text] = (seen.Written, seen.LeftOut + 1);
                return;
            }
            if (_texts.Count >= MostTexts && !_texts.ContainsKey(text))
                _texts.Remove(_texts.MinBy(t => t.Value.Written).Key);
            leftOut = seen.LeftOut;
            _texts[text] = (now, 0);
        }
        if (leftOut == 0)
            log.Log(level, "{Text}", text);
        else
            log.Log(level, "{Text} ({LeftOut} more like it since the last such line)", text, leftOut);
    }
}
