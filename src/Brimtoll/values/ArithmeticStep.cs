namespace Brimtoll;

/// <summary>
/// One step of arithmetic on a stored value (left) and a given value (right) for <c>Add</c>, <c>Subtract</c>,
/// <c>Multiply</c> and <c>Divide</c>. Integers wrap around in two's complement and a zero divisor gives 0; floats
/// follow IEEE single precision, so a float division by zero gives an infinity or not-a-number.
/// </summary>
public static class ArithmeticStep
{
    /// <summary>Whether the operation is one of the four arithmetic steps.</summary>
    public static bool Is(NumberOperations operation) => operation is NumberOperations.Add or NumberOperations.Subtract
        or NumberOperations.Multiply or NumberOperations.Divide;

    public static int Apply(NumberOperations operation, int stored, int given) => operation switch
    {
        NumberOperations.Add => unchecked(stored + given),
        NumberOperations.Subtract => unchecked(stored - given),
        NumberOperations.Multiply => unchecked(stored * given),
        // The hardware traps on MinValue / -1; the wrapped quotient is MinValue itself.
        NumberOperations.Divide => given == 0 ? 0 : given == -1 ? unchecked(-stored) : stored / given,
        _ => throw NotAStep(operation),
    };

    public static long Apply(NumberOperations operation, long stored, long given) => operation switch
    {
        NumberOperations.Add => unchecked(stored + given),
        NumberOperations.Subtract => unchecked(stored - given),
        NumberOperations.Multiply => unchecked(stored * given),
        NumberOperations.Divide => given == 0 ? 0 : given == -1 ? unchecked(-stored) : stored / given,
        _ => throw NotAStep(operation),
    };

    public static float Apply(NumberOperations operation, float stored, float given) => operation switch
    {
        NumberOperations.Add => stored + given,
        NumberOperations.Subtract => stored - given,
        NumberOperations.Multiply => stored * given,
        NumberOperations.Divide => stored / given,
        _ => throw NotAStep(operation),
    };

    private static ArgumentOutOfRangeException NotAStep(NumberOperations operation) =>
        new(nameof(operation), operation, "not an arithmetic step");
}
