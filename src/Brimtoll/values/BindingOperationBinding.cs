using Engine;

namespace Brimtoll;

/// <summary>
/// Arithmetic on two other bindings, computed afresh on every read. Integer results wrap around in two's
/// complement; a zero divisor gives 0. A missing operand reads as 0 (or empty text) rather than failing the read.
/// </summary>
public class BindingOperationBinding : Binding
{
    public Binding? Binding1;
    public Binding? Binding2;
    public NumberOperations operation;

    /// <summary>Chooses which view the text view shows; it affects nothing else.</summary>
    public PrefTypes bindingType;

    public override float GetFloatValue()
    {
        switch (operation)
        {
            case NumberOperations.Add: { float a = Float1(); return a + Float2(); }
            case NumberOperations.Subtract: { float a = Float1(); return a - Float2(); }
            case NumberOperations.Multiply: { float a = Float1(); return a * Float2(); }
            case NumberOperations.Divide:
                // The divisor is read first for the zero test, then again after the dividend.
                if (Float2() == 0f)
                    return 0f;
                { float a = Float1(); return a / Float2(); }
            default: return 0f;
        }
    }

    public override int GetIntValue()
    {
        switch (operation)
        {
            case NumberOperations.Add: { int a = Int1(); return unchecked(a + Int2()); }
            case NumberOperations.Subtract: { int a = Int1(); return unchecked(a - Int2()); }
            case NumberOperations.Multiply: { int a = Int1(); return unchecked(a * Int2()); }
            case NumberOperations.Divide:
                if (Int2() == 0)
                    return 0;
                {
                    int a = Int1();
                    int b = Int2();
                    // The hardware traps on MinValue / -1; the wrapped quotient is MinValue itself.
                    return b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b;
                }
            default: return 0;
        }
    }

    public override long GetLongValue()
    {
        switch (operation)
        {
            case NumberOperations.Add: { long a = Long1(); return unchecked(a + Long2()); }
            case NumberOperations.Subtract: { long a = Long1(); return unchecked(a - Long2()); }
            case NumberOperations.Multiply: { long a = Long1(); return unchecked(a * Long2()); }
            case NumberOperations.Divide:
                if (Long2() == 0)
                    return 0;
                {
                    long a = Long1();
                    long b = Long2();
                    return b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b;
                }
            default: return 0;
        }
    }

    public override string GetStringValue() => bindingType switch
    {
        PrefTypes.Bool => ValueText.ToText(GetBoolValue()),
        PrefTypes.Float => ValueText.ToText(GetFloatValue()),
        PrefTypes.Int => ValueText.ToText(GetIntValue()),
        PrefTypes.Long => ValueText.ToText(GetLongValue()),
        PrefTypes.String when operation == NumberOperations.Append => Text(Binding1) + Text(Binding2),
        _ => myStringValue ?? "",
    };

    private float Float1() => Binding1.IsPresent() ? Binding1.GetFloatValue() : 0f;
    private float Float2() => Binding2.IsPresent() ? Binding2.GetFloatValue() : 0f;
    private int Int1() => Binding1.IsPresent() ? Binding1.GetIntValue() : 0;
    private int Int2() => Binding2.IsPresent() ? Binding2.GetIntValue() : 0;
    private long Long1() => Binding1.IsPresent() ? Binding1.GetLongValue() : 0;
    private long Long2() => Binding2.IsPresent() ? Binding2.GetLongValue() : 0;

    private static string Text(Binding? b) => b.IsPresent() ? b.GetStringValue() : "";
}
