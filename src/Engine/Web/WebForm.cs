using System.Collections;

namespace Engine;

/// <summary>
/// The text fields of a form request, in the order added. A field's value is sent as its UTF-8 bytes and must not
/// be empty: an empty or missing value is refused (<see cref="TryAdd"/> answers false, <see cref="Add"/> throws).
/// Sending a form freezes it, because the request is written from another thread; a frozen form can be sent again
/// but not changed.
/// </summary>
public sealed class WebForm : IReadOnlyList<WebFormField>
{
    private readonly List<WebFormField> _fields;

    public WebForm(int capacity = 8) => _fields = new List<WebFormField>(capacity);

    public int Count => _fields.Count;

    public WebFormField this[int index] => _fields[index];

    /// <summary>True once the form has been handed to the web client.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Adds a field unless its value is empty or missing (or its name missing); answers whether it did.</summary>
    public bool TryAdd(string? name, string? value)
    {
        if (IsFrozen)
            throw new InvalidOperationException("A form that has been sent cannot be changed; build a new one.");
        if (name is null || string.IsNullOrEmpty(value))
            return false;
        _fields.Add(new WebFormField(name, value));
        return true;
    }

    /// <summary>Adds a field; an empty or missing value is an <see cref="ArgumentException"/>.</summary>
    public WebForm Add(string name, string value)
    {
        if (!TryAdd(name, value))
            throw new ArgumentException($"The form field \"{name}\" has no value; a form cannot send an empty text.", nameof(value));
        return this;
    }

    /// <summary>The value of the first field of that name (exact match), or null.</summary>
    public string? Get(string name)
    {
        for (int i = 0; i < _fields.Count; i++)
        {
            if (string.Equals(_fields[i].Name, name, StringComparison.Ordinal))
                return _fields[i].Value;
        }
        return null;
    }

    internal void Freeze() => IsFrozen = true;

    public List<WebFormField>.Enumerator GetEnumerator() => _fields.GetEnumerator();

    IEnumerator<WebFormField> IEnumerable<WebFormField>.GetEnumerator() => _fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _fields.GetEnumerator();
}
