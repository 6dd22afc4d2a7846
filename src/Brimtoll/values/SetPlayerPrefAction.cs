using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Writes one preference entry, <see cref="PlayerPrefString"/>: the given value of <see cref="prefType"/>, a value
/// read first from the entry <see cref="arg2PlayerPref"/>, a number from <see cref="bindingValue"/> (float and
/// long; a zero from the binding keeps the given value), a binding's text, or a step of arithmetic with the stored
/// value on the left. The value fields double as working storage: what is read into them stays after the run.
/// <para>
/// <c>Parameter</c> writes values handed in by the starter: the text dictionary's value under
/// <see cref="PlayerPrefString"/>, stored under <see cref="arg2PlayerPref"/> when that is set (there it names the
/// destination, not a source); otherwise every pair of a <see cref="TextPair"/> array under its own name. A write
/// that fails part-way through the pairs ends the writing with one error line, and the action still completes.
/// </para>
/// Preference read errors are not caught: the run ends there without reaching its done step.
/// </summary>
public class SetPlayerPrefAction : ActionBase
{
    // The store of this component's own runtime.
    private PreferenceService Preferences => PreferenceStore.Of(this);

    /// <summary>The entry written; for <c>Parameter</c> also the key looked up in the handed dictionary.</summary>
    public string PlayerPrefString = "";

    public PrefTypes prefType = PrefTypes.Bool;
    public bool BoolValue;
    public int IntValue;
    public float FloatValue;
    public long LongValue;
    public string StringValue = "";

    /// <summary>Source of the value for <c>Float</c>, <c>Long</c> and <c>Binding</c>.</summary>
    public Binding? bindingValue;

    public NumberOperations operation = NumberOperations.Default;

    /// <summary>An entry that supplies the given value; for <c>Parameter</c>, the entry written instead.</summary>
    public string arg2PlayerPref = "";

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
        string key = PlayerPrefString ?? "";
        if (!string.IsNullOrEmpty(arg2PlayerPref))
            ReadGivenValue(arg2PlayerPref);
        switch (prefType)
        {
            case PrefTypes.Bool:
                Preferences.SetBool(key, operation == NumberOperations.Invert ? !BoolValue : BoolValue);
                break;
            case PrefTypes.Float:
                WriteFloat(key);
                break;
            case PrefTypes.Int:
                if (operation == NumberOperations.Default)
                    Preferences.SetInt(key, IntValue);
                else if (ArithmeticStep.Is(operation))
                    Preferences.SetInt(key, ArithmeticStep.Apply(operation, Preferences.GetInt(key), IntValue));
                break;
            case PrefTypes.Long:
                WriteLong(key);
                break;
            case PrefTypes.String:
                Preferences.SetString(key, StringValue ?? "");
                break;
            case PrefTypes.Binding:
                if (bindingValue.IsPresent())
                    Preferences.SetString(key, bindingValue.GetStringValue());
                else
                    Log.Error($"{this}: no binding is set to take the text of \"{key}\" from; nothing is written.");
                break;
            case PrefTypes.Parameter:
                WriteParameters(key, parameters);
                break;
        }
    }

    private void ReadGivenValue(string source)
    {
        switch (prefType)
        {
            case PrefTypes.Bool: BoolValue = Preferences.GetBool(source); break;
            case PrefTypes.Float: FloatValue = Preferences.GetFloat(source); break;
            case PrefTypes.Int: IntValue = Preferences.GetInt(source); break;
            case PrefTypes.String: StringValue = Preferences.GetString(source, ""); break;
            case PrefTypes.Long: LongValue = Preferences.GetLong(source); break;
        }
    }

    private void WriteFloat(string key)
    {
        if (bindingValue.IsPresent())
        {
            float f = Helper.GetFloatValue(bindingValue);
            if (f != 0f)
                FloatValue = f;
        }
        if (operation == NumberOperations.Default)
            Preferences.SetFloat(key, FloatValue);
        else if (ArithmeticStep.Is(operation))
            Preferences.SetFloat(key, ArithmeticStep.Apply(operation, Preferences.GetFloat(key), FloatValue));
    }

    private void WriteLong(string key)
    {
        if (bindingValue.IsPresent())
        {
            long l = Helper.GetLongValue(bindingValue);
            if (l != 0)
                LongValue = l;
        }
        if (operation == NumberOperations.Default)
            Preferences.SetLong(key, LongValue);
        else if (ArithmeticStep.Is(operation))
            Preferences.SetLong(key, ArithmeticStep.Apply(operation, Preferences.GetLong(key), LongValue));
    }

    private void WriteParameters(string key, object? parameters)
    {
        if (ParameterObject.TryGetAnswer(parameters, out var answer) && answer.TryGetValue(key, out string? value))
        {
            Preferences.SetString(string.IsNullOrEmpty(arg2PlayerPref) ? key : arg2PlayerPref, value ?? "");
            return;
        }
        if (ParameterObject.TryGetPairs(parameters, out var pairs))
            WritePairs(pairs);
    }

    // A pair that cannot be written (no name, or the store refuses it) ends the writing; the pairs before it stay.
    private void WritePairs(IReadOnlyList<TextPair> pairs)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var (name, value) = pairs[i];
            if (name is null)
            {
                Log.Error($"{this}: handed pair {i} has no name; it and the pairs after it are not written.");
                return;
            }
            try
            {
                Preferences.SetString(name, value ?? "");
            }
            catch (Exception ex)
            {
                Log.Error($"{this}: writing handed pair {i} (\"{name}\") failed, so it and the pairs after it are not written: {ex.Message}");
                return;
            }
        }
    }
}
