/*
 * Helpers for the value tests: a scope that swaps the current culture and puts it back on
 * disposal, and a binding that logs which getters were called and in what order. Bindings that
 * share one journal list record their calls in a single sequence, told apart by their tags.
 */
using System.Globalization;
using Engine;

namespace Brimtoll.Tests.Values;

/// <summary>Sets the thread's current culture for the lifetime of the scope.</summary>
public sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the culture before it
    /// is replaced.
    /// </summary>
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}

/// <summary>A binding that answers configured values and writes each getter call into a journal.</summary>
public sealed class RecordingBinding : Binding
{
    public List<string>? Journal;
    public string Tag = "";
    public Queue<float>? Floats;

    /// <summary>
    /// Adds an entry such as "a.float" for the tag "a"; with no journal set, nothing is recorded.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Tag}.{what}");

    public override bool BindingValid()
    {
        Note("valid");
        return base.BindingValid();
    }

    public override bool GetBoolValue()
    {
        Note("bool");
        return base.GetBoolValue();
    }

    public override SceneObject? GetGameObject()
    {
        Note("object");
        return base.GetGameObject();
    }

    public override Transform? GetTransform()
    {
        Note("transform");
        return base.GetTransform();
    }

    public override float GetFloatValue()
    {
        Note("float");
        // Queued answers are used up first, then the field is repeated: a queue of 1 and 2 with
        // myFloatValue 5 gives 1, 2, 5, 5.
        return Floats is { Count: > 0 } q ? q.Dequeue() : myFloatValue;
    }

    public override int GetIntValue()
    {
        Note("int");
        return myIntValue;
    }

    public override long GetLongValue()
    {
        Note("long");
        return myLongValue;
    }

    public override string GetStringValue()
    {
        Note("string");
        return base.GetStringValue();
    }
}
