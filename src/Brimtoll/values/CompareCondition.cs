using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Compares two operands as bools, numbers or texts. Each operand comes from the first source that applies: a
/// variable of the <see cref="VariablesManager"/> (its name set), a preference entry (its name set; an absent
/// entry loads nothing and the operand keeps what it held), a binding (set), else its literal or, for
/// <c>Time</c> and <c>Realtime</c>, the clock. Every number is held as a double.
/// <para>
/// Which comparisons a read makes is decided by kind marks that only accumulate: whatever operand 1 loads marks
/// its kind, operand 2 marks only what it loads from the variables. The comparisons run bool, number, text, each
/// when marked, so with several marks the last applicable one decides. Without a variables manager (none, or a
/// destroyed one) nothing is loaded and the answer is false (before <see cref="ConditionBase.IsInvert"/>).
/// </para>
/// Preference read errors are not caught here: a read that meets one fails.
/// </summary>
public class CompareCondition : ConditionBase
{
    // Numbers count as equal when their difference lies strictly inside this window; the upper end is 0.0001f
    // widened to a double, so the window is not quite symmetric.
    private const double EqualsLow = -0.0001;
    private const double EqualsHigh = 0.00009999999747378752;

    public PrefTypes Variable1Type = PrefTypes.String;
    public string value1Variable = "";
    public string Variable1PlayerPref = "";
    public Binding? Variable1Binding;
    public bool Variable1Bool;
    public int Variable1Int = int.MinValue;
    public float Variable1Float = float.MinValue;
    public long Variable1Long = long.MinValue;
    public string Variable1String = "";

    public PrefTypes Variable2Type = PrefTypes.String;
    public string value2Variable = "";
    public string Variable2PlayerPref = "";
    public Binding? Variable2Binding;
    public bool Variable2Bool;
    public int Variable2Int = int.MinValue;
    public float Variable2Float = float.MinValue;
    public long Variable2Long = long.MinValue;
    public string Variable2String = "";

    /// <summary>The comparison: <c>Default</c>/<c>Equals</c>, the four orderings, or <c>Invert</c> (bools differ).</summary>
    public NumberOperations operation = NumberOperations.Default;

    private bool Variable1BoolVal;
    private double Variable1NumberVal = double.MinValue;
    private string Variable1StringVal = "";
    private bool Variable2BoolVal;
    private double Variable2NumberVal = double.MinValue;
    private string Variable2StringVal = "";

    private bool IsBool;
    private bool IsNumber;
    private bool IsString;

    public override bool IsConditionTrue
    {
        get
        {
            bool answer = false;
            var variables = VariablesManager.myInstance;
            if (variables.IsPresent())
            {
                InitVars(variables);
                if (IsBool)
                    answer = CompareBools(answer);
                if (IsNumber)
                    answer = CompareNumbers(answer);
                if (IsString && operation is NumberOperations.Default or NumberOperations.Equals)
                    answer = string.Equals(Variable1StringVal, Variable2StringVal, StringComparison.Ordinal);
            }
            return Answer(answer);
        }
    }

    /// <summary>
    /// What the last read loaded and which comparison decided it, without loading again (a load reads bindings and the
    /// preference store): for tools that explain an answer.
    /// </summary>
    internal CompareLoaded Loaded
    {
        get
        {
            // The comparisons run bool, number, text; the last one that applies decides.
            if (IsString && operation is NumberOperations.Default or NumberOperations.Equals)
                return new CompareLoaded(CompareLoaded.Kind.Text, operation, Variable1StringVal, Variable2StringVal, 0, 0, false, false);
            if (IsNumber)
                return new CompareLoaded(CompareLoaded.Kind.Number, operation, "", "", Variable1NumberVal, Variable2NumberVal, false, false);
            if (IsBool)
                return new CompareLoaded(CompareLoaded.Kind.Bool, operation, "", "", 0, 0, Variable1BoolVal, Variable2BoolVal);
            return new CompareLoaded(CompareLoaded.Kind.Nothing, operation, "", "", 0, 0, false, false);
        }
    }

    protected override void OnStart() => StartRoutine(InitVarsRoutine());

    /// <summary>Loads both operands once, as soon as a variables manager is there.</summary>
    private IEnumerator InitVarsRoutine()
    {
        while (true)
        {
            var variables = VariablesManager.myInstance;
            if (variables.IsPresent())
            {
                InitVars(variables);
                yield break;
            }
            yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultUpdateRate);
        }
    }

    private void InitVars(VariablesManager variables)
    {
        var kind = CompareOperand.Load(variables, Operand1, ref Variable1BoolVal, ref Variable1NumberVal, ref Variable1StringVal, out _);
        Mark(kind);
        kind = CompareOperand.Load(variables, Operand2, ref Variable2BoolVal, ref Variable2NumberVal, ref Variable2StringVal, out var source);
        if (source == CompareOperand.Source.Variables)
            Mark(kind);
    }

    private CompareOperand Operand1 => new(Variable1Type, value1Variable, Variable1PlayerPref, Variable1Binding,
        Variable1Bool, Variable1Int, Variable1Float, Variable1Long, Variable1String);

    private CompareOperand Operand2 => new(Variable2Type, value2Variable, Variable2PlayerPref, Variable2Binding,
        Variable2Bool, Variable2Int, Variable2Float, Variable2Long, Variable2String);

    private void Mark(CompareOperand.Kind kind)
    {
        switch (kind)
        {
            case CompareOperand.Kind.Bool: IsBool = true; break;
            case CompareOperand.Kind.Number: IsNumber = true; break;
            case CompareOperand.Kind.Text: IsString = true; break;
        }
    }

    private bool CompareBools(bool answer) => operation switch
    {
        NumberOperations.Default or NumberOperations.Equals => Variable1BoolVal == Variable2BoolVal,
        NumberOperations.Invert => Variable1BoolVal != Variable2BoolVal,
        _ => answer,
    };

    private bool CompareNumbers(bool answer)
    {
        double d = Variable1NumberVal - Variable2NumberVal;
        return operation switch
        {
            NumberOperations.Default or NumberOperations.Equals => EqualsLow < d && d < EqualsHigh,
            NumberOperations.LessThan => Variable1NumberVal < Variable2NumberVal,
            NumberOperations.LessThanOrEquals => d <= 0,
            NumberOperations.GreaterThanOrEquals => d >= 0,
            NumberOperations.GreaterThan => Variable1NumberVal > Variable2NumberVal,
            _ => answer,
        };
    }
}
