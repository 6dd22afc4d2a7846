using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Writes texts into <see cref="targetBinding"/>: first the handed text dictionary's value under
/// <see cref="myKey"/> (empty text when the key is absent), then <see cref="sourceBinding"/>'s text, so with both
/// the source binding's text is written last.
/// <para>
/// A handed parameter object that is not a text dictionary gives nothing for the key, and a missing target binding
/// takes nothing; each is logged as one error line for the run, and the action still completes.
/// </para>
/// </summary>
public class SetBindingValueAction : ActionBase
{
    public Binding? targetBinding;

    /// <summary>Key looked up in the handed dictionary; empty: the parameter object is not read.</summary>
    public string myKey = "";

    /// <summary>A binding whose text is copied.</summary>
    public Binding? sourceBinding;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        Write(parameters);
        yield return DoneAction();
    }

    private void Write(object? parameters)
    {
        var target = targetBinding.IsPresent() ? targetBinding : null;
        bool wanted = false;
        if (parameters is not null && !string.IsNullOrEmpty(myKey))
        {
            wanted = true;
            if (ParameterObject.TryGetAnswer(parameters, out var answer))
                target?.SetValue(answer.TryGetValue(myKey, out string? value) ? value ?? "" : "");
            else
                Log.Error($"{this}: the handed {parameters.GetType().Name} is not a text dictionary, so nothing is written for the key \"{myKey}\".");
        }
        var source = sourceBinding;
        if (source.IsPresent())
        {
            wanted = true;
            target?.SetValue(source.GetStringValue());
        }
        if (wanted && target is null)
            Log.Error($"{this}: no target binding is set; nothing is written.");
    }
}
