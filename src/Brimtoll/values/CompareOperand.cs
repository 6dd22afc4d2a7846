/*
 * Resolves one side of a comparison to a single value in a common form, so that CompareCondition
 * can compare operands of different configured types. Load picks one source by what is configured,
 * and a switch on the type then writes just one of the three ref slots and returns its kind. The
 * slots belong to the caller and outlive the call, so a load that returns Nothing leaves the
 * previous values standing. CompareCondition builds a fresh operand from its fields for each load
 * and turns the returned kind and source into its marks.
 */
using Engine;

namespace Brimtoll;

/// <summary>
/// The configuration of one operand of a <see cref="CompareCondition"/>, and how it loads: from the first source
/// that applies, into the operand's loaded bool, number (a double) or text.
/// </summary>
internal readonly record struct CompareOperand(PrefTypes Type, string? Variable, string? PlayerPref, Binding? Binding,
    bool Bool, int Int, float Float, long Long, string? String)
{
    /// <summary>What a load put into the operand.</summary>
    public enum Kind { Nothing, Bool, Number, Text }

    /// <summary>Where the operand was taken from.</summary>
    public enum Source { Variables, Preference, Binding, Literal }

    /// <summary>Loads the operand; an absent preference entry, or a type its source does not carry, loads nothing.</summary>
    public static Kind Load(VariablesManager variables, in CompareOperand op, ref bool boolVal, ref double numberVal,
        ref string stringVal, out Source source)
    {
        // The name alone decides: once it is set, a variable absent from the dictionaries does not
        // fall through to the preference, binding or literal.
        if (!string.IsNullOrEmpty(op.Variable))
        {
            source = Source.Variables;
            return FromVariables(variables, op.Type, op.Variable, ref boolVal, ref numberVal, ref stringVal);
        }
        if (!string.IsNullOrEmpty(op.PlayerPref))
        {
            source = Source.Preference;
            // Without this check an absent entry would overwrite the slot with whatever the store
            // returns for it. A slot holding 5 from an earlier load stays 5 here, and the binding
            // and literal are not tried.
            return PreferenceStore.HasKey(op.PlayerPref)
                ? FromPreference(op.Type, op.PlayerPref, ref boolVal, ref numberVal, ref stringVal)
                : Kind.Nothing;
        }
        if (op.Binding.IsPresent())
        {
            source = Source.Binding;
            return FromBinding(op.Type, op.Binding, ref boolVal, ref numberVal, ref stringVal);
        }
        source = Source.Literal;
        return FromLiteral(op, ref boolVal, ref numberVal, ref stringVal);
    }

    // An absent variable reads as false, 0 or empty text; there is no long dictionary, so a long reads 0.
    private static Kind FromVariables(VariablesManager variables, PrefTypes type, string name, ref bool boolVal,
        ref double numberVal, ref string stringVal)
    {
        switch (type)
        {
            case PrefTypes.Bool:
                boolVal = variables.Bools.TryGetValue(name, out bool b) && b;
                return Kind.Bool;
            case PrefTypes.Float:
                numberVal = variables.Floats.TryGetValue(name, out float f) ? f : 0f;
                return Kind.Number;
            case PrefTypes.Int:
                numberVal = variables.Ints.TryGetValue(name, out int i) ? i : 0;
                return Kind.Number;
            case PrefTypes.String:
                stringVal = variables.Strings.TryGetValue(name, out string? s) ? s ?? "" : "";
                return Kind.Text;
            // Still reported as a number, so the caller runs its numeric comparison against 0.
            case PrefTypes.Long:
                numberVal = 0;
                return Kind.Number;
            // Time and Realtime end here too: the clock is read only when no name or binding is
            // set.
            default:
                return Kind.Nothing;
        }
    }

    /// <summary>
    /// A getter that throws does so before its assignment, so the slot keeps its old value.
    /// </summary>
    private static Kind FromPreference(PrefTypes type, string name, ref bool boolVal, ref double numberVal, ref string stringVal)
    {
        switch (type)
        {
            case PrefTypes.Bool: boolVal = PreferenceStore.GetBool(name); return Kind.Bool;
            case PrefTypes.Float: numberVal = PreferenceStore.GetFloat(name); return Kind.Number;
            case PrefTypes.Int: numberVal = PreferenceStore.GetInt(name); return Kind.Number;
            case PrefTypes.String: stringVal = PreferenceStore.GetString(name, ""); return Kind.Text;
            case PrefTypes.Long: numberVal = PreferenceStore.GetLong(name); return Kind.Number;
            default: return Kind.Nothing;
        }
    }

    /// <summary>
    /// Only the view matching the type is read, so a computing binding evaluates that one view on
    /// each load.
    /// </summary>
    private static Kind FromBinding(PrefTypes type, Binding binding, ref bool boolVal, ref double numberVal, ref string stringVal)
    {
        switch (type)
        {
            case PrefTypes.Bool: boolVal = binding.GetBoolValue(); return Kind.Bool;
            case PrefTypes.Float: numberVal = binding.GetFloatValue(); return Kind.Number;
            case PrefTypes.Int: numberVal = binding.GetIntValue(); return Kind.Number;
            case PrefTypes.String: stringVal = binding.GetStringValue(); return Kind.Text;
            case PrefTypes.Long: numberVal = binding.GetLongValue(); return Kind.Number;
            default: return Kind.Nothing;
        }
    }

    /// <summary>
    /// Literals left at the defaults of CompareCondition take part as real numbers: an unset Int
    /// compares as -2147483648.
    /// </summary>
    private static Kind FromLiteral(in CompareOperand op, ref bool boolVal, ref double numberVal, ref string stringVal)
    {
        switch (op.Type)
        {
            case PrefTypes.Bool: boolVal = op.Bool; return Kind.Bool;
            case PrefTypes.Float: numberVal = op.Float; return Kind.Number;
            case PrefTypes.Int: numberVal = op.Int; return Kind.Number;
            case PrefTypes.String: stringVal = op.String ?? ""; return Kind.Text;
            // A double holds whole numbers exactly only up to 2^53, so 9007199254740993 loads as
            // 9007199254740992 and equals its neighbour.
            case PrefTypes.Long: numberVal = op.Long; return Kind.Number;
            // Sampled on each load, so the same condition can change its answer as time passes.
            case PrefTypes.Time: numberVal = Time.ScaledTime; return Kind.Number;
            case PrefTypes.Realtime: numberVal = Time.RealTime; return Kind.Number;
            default: return Kind.Nothing;
        }
    }
}
