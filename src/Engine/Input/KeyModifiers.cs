namespace Engine;

/// <summary>Modifier keys held with a key press (either side's key counts).</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
