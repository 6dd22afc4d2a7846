namespace Brimtoll;

/// <summary>A range of floats, from <see cref="minValue"/> to <see cref="maxValue"/>.</summary>
public record struct RangedFloat
{
    public float minValue;
    public float maxValue;

    public RangedFloat(float min, float max)
    {
        minValue = min;
        maxValue = max;
    }
}
