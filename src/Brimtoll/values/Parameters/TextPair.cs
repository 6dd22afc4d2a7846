namespace Brimtoll;

/// <summary>
/// One (key, value) text pair. An array of them is the parameter object that the swipe input hands its release
/// action (("direction", d), ("cardDirection", d)) and that the preference-writing and server request actions
/// read, in array order. A tuple converts, so arrays are easy to write:
/// <code>TextPair[] swipe = [("direction", "left"), ("cardDirection", "left")];</code>
/// </summary>
public readonly record struct TextPair(string Key, string Value)
{
    public static implicit operator TextPair((string Key, string Value) pair) => new(pair.Key, pair.Value);
}
