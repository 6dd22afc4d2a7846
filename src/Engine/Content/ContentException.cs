namespace Engine;

/// <summary>A content file that is missing or cannot be read as the asset asked for; the message says which and why.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}
