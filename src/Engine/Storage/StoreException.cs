namespace Engine;

/// <summary>The key-value store file cannot be used: corrupt, not a store, in use by another running copy, or a failed write.</summary>
public sealed class StoreException : Exception
{
    public StoreException(string message, Exception? inner = null) : base(message, inner) { }
}
