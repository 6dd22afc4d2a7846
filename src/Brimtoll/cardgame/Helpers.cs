using Engine;

namespace Brimtoll;

/// <summary>Generic list operations of the card game.</summary>
public static class Helpers
{
    /// <summary>
    /// Sattolo's shuffle: k is drawn below n, never equal to it, so every shuffle of two or more
    /// elements is one cycle and no element stays where it was. Draws from the shared generator.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            n--;
            int k = Rng.Range(0, n);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Removes and returns the element at the index; the caller keeps the index in range.</summary>
    public static T PopAt<T>(List<T> list, int index)
    {
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>A new list of copies made by each element's own clone operation, in the same order.</summary>
    public static List<T> Clone<T>(List<T> list) where T : ICloneable
    {
        var copies = new List<T>(list.Count);
        foreach (var item in list)
        {
            if (item.Clone() is not T copy)
                throw new InvalidCastException($"The copy of a {typeof(T).Name} is not a {typeof(T).Name}.");
            copies.Add(copy);
        }
        return copies;
    }
}
