using System.Buffers;
using System.Text;
using Brimtoll.Protocol;

namespace Brimtoll.Server.Wire;

/// <summary>
/// What a command answers: a cached head (for example a deck's card list) followed
/// by pieces built for this request. Refusals carry SUCCESS=NO and a short REASON.
/// </summary>
public sealed class Reply
{
    private static readonly byte[] SeparatorBytes = Encoding.UTF8.GetBytes(WireFormat.Separator);

    private Reply(ReadOnlyMemory<byte> head, string tail, string? reason)
    {
        Head = head;
        Tail = tail;
        Reason = reason;
    }

    public ReadOnlyMemory<byte> Head { get; }

    public string Tail { get; }

    /// <summary>The refusal reason; null for a successful reply.</summary>
    public string? Reason { get; }

    public bool IsSuccess => Reason is null;

    public static Reply Of(Answer answer) => new(ReadOnlyMemory<byte>.Empty, answer.ToString(), null);

    /// <summary>A successful reply whose head is cached bytes that already start with SUCCESS=YES.</summary>
    public static Reply Cached(ReadOnlyMemory<byte> head, Answer? tail = null) => new(head, tail?.ToString() ?? "", null);

    public static Reply Refuse(string reason) => Refuse(reason, null);

    /// <summary>A refusal followed by pieces of its own, such as where the game stands after "card already swiped".</summary>
    public static Reply Refuse(string reason, Func<Answer, Answer>? more)
    {
        var answer = new Answer().Add(AnswerKeys.Success, AnswerValues.No).Add(AnswerKeys.Reason, reason);
        return new(ReadOnlyMemory<byte>.Empty, (more?.Invoke(answer) ?? answer).ToString(), reason);
    }

    /// <summary>The same reply with one more piece at its end.</summary>
    public Reply With(string key, string value)
    {
        var piece = new Answer().Add(key, value).ToString();
        return new(Head, Tail.Length > 0 ? Tail + WireFormat.Separator + piece : piece, Reason);
    }

    public int ByteCount => Head.Length
        + (Head.Length > 0 && Tail.Length > 0 ? SeparatorBytes.Length : 0)
        + Encoding.UTF8.GetByteCount(Tail);

    public void WriteTo(IBufferWriter<byte> target)
    {
        target.Write(Head.Span);
        if (Head.Length > 0 && Tail.Length > 0)
            target.Write(SeparatorBytes);
        Encoding.UTF8.GetBytes(Tail, target);
    }
}
