using Engine;

namespace Brimtoll;

/// <summary>
/// One answer's way into the preference store: the pairs an answer may write are enciphered into one batch a slice at a
/// time (the storing action yields a frame whenever <see cref="SliceFull"/> says so) and written whole by
/// <see cref="Commit"/>, so a large answer never holds one frame up and nothing of it is read before it is all there.
/// Pairs it may not write (<see cref="ServerAnswerEntries.MayWrite"/>) are left out and named in one log line.
/// </summary>
internal sealed class AnswerWrite
{
    private readonly Component _owner;
    private readonly PreferenceBatch _batch;
    private int _sliceEntries, _sliceCharacters;
    private string? _firstRefused;
    private int _refused;

    public AnswerWrite(Component owner, int capacity)
    {
        _owner = owner;
        _batch = PreferenceStore.Batch(capacity);
    }

    /// <summary>Pairs gathered for the write so far.</summary>
    public int Count => _batch.Count;

    public void Add(string key, string value)
    {
        _sliceEntries++;
        _sliceCharacters += key.Length + value.Length;
        if (ServerAnswerEntries.MayWrite(key, value))
        {
            _batch.Add(key, value);
            return;
        }
        _firstRefused ??= key;
        _refused++;
    }

    /// <summary>True once this slice is a frame's worth of work; the next call starts a new slice.</summary>
    public bool SliceFull()
    {
        if (_sliceEntries < ServerAnswerEntries.EntriesPerSlice && _sliceCharacters < ServerAnswerEntries.CharactersPerSlice)
            return false;
        (_sliceEntries, _sliceCharacters) = (0, 0);
        return true;
    }

    /// <summary>Writes the gathered pairs as one unit, then names the first refused key (never a value) in one line.</summary>
    public void Commit()
    {
        _batch.Commit();
        if (_firstRefused is null)
            return;
        string why = _firstRefused == ServerRequests.UserIdEntry
            ? "it is empty text, which no later request could send"
            : "the program keeps that entry for itself";
        string more = _refused switch
        {
            1 => "",
            2 => ", nor 1 more such key",
            _ => $", nor {_refused - 1} more such keys",
        };
        Log.Error($"{_owner}: the answer's \"{_firstRefused}\" is not stored ({why}){more}; the rest of the answer is.");
    }
}
