namespace Brimtoll;

/// <summary>The operands a <see cref="CompareCondition"/> compared on its last read, of the kind that decided its answer.</summary>
internal readonly record struct CompareLoaded(CompareLoaded.Kind Compared, NumberOperations Operation,
    string Text1, string Text2, double Number1, double Number2, bool Bool1, bool Bool2)
{
    public enum Kind { Nothing, Bool, Number, Text }
}
