namespace Brimtoll;

/// <summary>A comparison or an arithmetic step; each component that uses it gives its members their meaning.</summary>
public enum NumberOperations
{
    Default = 0,
    LessThan = 1,
    LessThanOrEquals = 2,
    Equals = 3,
    GreaterThanOrEquals = 4,
    GreaterThan = 5,
    Add = 6,
    Subtract = 7,
    Multiply = 8,
    Divide = 9,
    Invert = 10,
    Append = 11,
}
