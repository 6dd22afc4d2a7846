using Engine;

namespace Brimtoll;

/// <summary>
/// Compares one preference entry (or, with <see cref="UseVariablesManager"/>, one variable) with a configured
/// value: bools and texts by equality, floats and integers by <see cref="operation"/> with the stored value on the
/// left, so <c>LessThan</c> means the stored value is below the configured one. With a non-negative
/// <see cref="CheckInterval"/> the entry is re-read at most once per that many seconds of real time; activation
/// re-reads it without moving the next check.
/// <para>
/// A variable that cannot be found (no such name, or no variables manager) reads as false, 0 or empty text.
/// Float and integer comparisons other than <c>Default</c>/<c>Equals</c> and the four orderings, and types other
/// than bool, float, integer and text, answer false (before <see cref="ConditionBase.IsInvert"/>). Preference read
/// errors are not caught here.
/// </para>
/// </summary>
public class PlayerPrefCondition : ConditionBase
{
    // The store of this component's own runtime.
    private PreferenceService Preferences => PreferenceStore.Of(this);

    private const float EqualsTolerance = 0.000001f;

    public string myPrefString = "";
    public PrefTypes myType = PrefTypes.Bool;
    public NumberOperations operation = NumberOperations.Default;
    public string myStringValue = "";
    public float myFloatValue = -1f;

    /// <summary>The configured integer value; a float field, compared as a float.</summary>
    public float myIntValue = -1f;

    public bool myBoolValue = true;
    public bool UseVariablesManager;

    /// <summary>Least real time, in seconds, between two re-reads; negative re-reads on every read.</summary>
    public float CheckInterval = -1f;

    private float nextCheck;
    private string myPrefStringValue = "";
    private float myPrefFloatValue;
    private bool myPrefBoolValue;
    private int myPrefIntValue;

    public override bool IsConditionTrue
    {
        get
        {
            if (CheckInterval >= 0f)
            {
                if (Time.RealTime > nextCheck)
                {
                    GetValues();
                    nextCheck = (float)(Time.RealTime + CheckInterval);
                }
            }
            else
            {
                GetValues();
            }
            bool answer = myType switch
            {
                PrefTypes.Bool => myBoolValue == myPrefBoolValue,
                PrefTypes.Float => Compare(myPrefFloatValue, myFloatValue),
                PrefTypes.Int => Compare(myPrefIntValue, myIntValue),
                PrefTypes.String => string.Equals(myPrefStringValue, myStringValue, StringComparison.Ordinal),
                _ => false,
            };
            return Answer(answer);
        }
    }

    /// <summary>Re-reads the entry as the condition becomes active.</summary>
    public override void Activate() => GetValues();

    /// <summary>Re-reads the entry (or variable) of <see cref="myType"/>; other types read nothing.</summary>
    protected void GetValues()
    {
        string name = myPrefString ?? "";
        if (UseVariablesManager)
        {
            var variables = VariablesManager.myInstance;
            if (variables.IsMissing())
                variables = null;
            switch (myType)
            {
                case PrefTypes.Bool: myPrefBoolValue = variables is not null && variables.Bools.TryGetValue(name, out bool b) && b; break;
                case PrefTypes.Float: myPrefFloatValue = variables is not null && variables.Floats.TryGetValue(name, out float f) ? f : 0f; break;
                case PrefTypes.Int: myPrefIntValue = variables is not null && variables.Ints.TryGetValue(name, out int i) ? i : 0; break;
                case PrefTypes.String: myPrefStringValue = variables is not null && variables.Strings.TryGetValue(name, out string? s) ? s ?? "" : ""; break;
            }
            return;
        }
        switch (myType)
        {
            case PrefTypes.Bool: myPrefBoolValue = Preferences.GetBool(name); break;
            case PrefTypes.Float: myPrefFloatValue = Preferences.GetFloat(name); break;
            case PrefTypes.Int: myPrefIntValue = Preferences.GetInt(name); break;
            case PrefTypes.String: myPrefStringValue = Preferences.GetString(name, ""); break;
        }
    }

    private bool Compare(float stored, float configured) => operation switch
    {
        NumberOperations.LessThan => stored < configured,
        NumberOperations.LessThanOrEquals => stored <= configured,
        NumberOperations.GreaterThanOrEquals => stored >= configured,
        NumberOperations.GreaterThan => stored > configured,
        NumberOperations.Default or NumberOperations.Equals => MathF.Abs(stored - configured) < EqualsTolerance,
        _ => false,
    };
}
