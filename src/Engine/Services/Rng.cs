namespace Engine;

/// <summary>Shortcuts to the current runtime's generator.</summary>
public static class Rng
{
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Current.Random.Range(minInclusive, maxExclusive);

    public static float Value() => Runtime.Current.Random.Value();
}
