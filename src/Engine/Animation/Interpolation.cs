namespace Engine;

/// <summary>How a curve moves from one key to the next.</summary>
public enum Interpolation
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>Holds the key's value until the next key.</summary>
    Constant,
}

internal static class Easing
{
    /// <summary>Maps a fraction 0..1 of a segment to the fraction of its value change.</summary>
    public static float Apply(Interpolation kind, float t) => kind switch
    {
        Interpolation.EaseIn => t * t,
        Interpolation.EaseOut => 1f - (1f - t) * (1f - t),
        Interpolation.EaseInOut => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        Interpolation.Constant => 0f,
        _ => t,
    };
}
