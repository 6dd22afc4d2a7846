using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Copies every pair of a text dictionary handed as the parameter object (a server answer) into the preference store,
/// key as entry name, in one store write committed before the action is done. Any other parameter object stores
/// nothing. An answer carrying "currentcard", "nextcard" or "oldcard" moves those card pointers.
/// <para>
/// Values are copied verbatim except deck titles ("deckname", "DECKNAME"i) and card names ("CARDNAME"i), cut to 80
/// characters, and card rules ("CARDRULE"i), cut to 400 (<see cref="ServerAnswerEntries.Copied"/>). The entries the
/// program keeps for itself (<see cref="ServerAnswerEntries.Protected"/>) and an empty "userId" are left out with one
/// log line. An answer of more pairs than <see cref="ServerAnswerEntries.MaxEntries(SettingsService?)"/> is refused
/// whole with one log line: nothing of it is stored, and the action still finishes. A large answer is enciphered over
/// several frames and written at the end, so nothing of it is read before it is whole.
/// </para>
/// </summary>
public class StoreParametersToPlayerPrefsAction : ActionBase
{
    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        if (ParameterObject.TryGetAnswer(parameters, out var answer) && answer.Count > 0)
            yield return Store(answer);
        yield return DoneAction();
    }

    private IEnumerator Store(IReadOnlyDictionary<string, string> answer)
    {
        int max = ServerAnswerEntries.MaxEntries();
        if (answer.Count > max)
        {
            Log.Error($"{this}: the answer has {answer.Count} pairs, more than the {max} one answer may write "
                + $"(setting {GameSettings.StoreMaxAnswerEntries}); nothing of it is stored.");
            yield break;
        }
        var write = new AnswerWrite(this, answer.Count);
        foreach (var (key, value) in answer)
        {
            write.Add(key, ServerAnswerEntries.Copied(key, value ?? ""));
            if (write.SliceFull())
                yield return null;
        }
        write.Commit();
    }
}
