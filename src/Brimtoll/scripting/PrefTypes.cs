namespace Brimtoll;

/// <summary>The type of a value, or where it comes from. Note that <see cref="Long"/> comes after <see cref="Parameter"/>.</summary>
public enum PrefTypes
{
    Bool = 0,
    Float = 1,
    Int = 2,
    String = 3,
    Binding = 4,
    Time = 5,
    Realtime = 6,
    Parameter = 7,
    Long = 8,
}
