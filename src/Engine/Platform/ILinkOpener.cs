namespace Engine;

/// <summary>The platform's opener for web and store links.</summary>
public interface ILinkOpener
{
    /// <summary>Hands the address to the system; false when it was not handed on (refused, or the opener failed).</summary>
    bool Open(string address);
}
