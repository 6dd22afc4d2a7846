using Engine;

namespace Brimtoll;

/// <summary>
/// Counts the listed scene objects that are active in the hierarchy and compares the count with
/// <see cref="CompareNumber"/>. Destroyed objects are dropped from the list for good as they are found.
/// </summary>
public class GameObjectEnabledCondition : ConditionBase
{
    private const float EqualsTolerance = 0.00001f;

    public List<SceneObject?> gameobjects = new();

    /// <summary>Comparison of the count with <see cref="CompareNumber"/>; <c>Default</c> means greater-than here.</summary>
    public NumberOperations CompareCondition = NumberOperations.Default;

    public float CompareNumber;

    private int i;

    private int enabledObjects;

    public override bool IsConditionTrue
    {
        get
        {
            _isConditionTrue = false;
            enabledObjects = 0;
            for (i = gameobjects.Count - 1; i >= 0; i--)
            {
                var obj = gameobjects[i];
                if (obj.IsMissing())
                    gameobjects.RemoveAt(i);
                else if (obj.ActiveInHierarchy)
                    enabledObjects++;
            }
            return Answer(Compare(enabledObjects, CompareNumber, CompareCondition));
        }
    }

    private static bool Compare(float count, float number, NumberOperations operation) => operation switch
    {
        NumberOperations.Default => count > number,
        NumberOperations.LessThan => count < number,
        NumberOperations.LessThanOrEquals => count <= number,
        NumberOperations.Equals => Math.Abs(count - number) < EqualsTolerance,
        NumberOperations.GreaterThanOrEquals => count >= number,
        NumberOperations.GreaterThan => count > number,
        _ => false,
    };
}
