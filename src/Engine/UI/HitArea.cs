namespace Engine;

/// <summary>An invisible element: it takes part in pointer hit testing but draws nothing.</summary>
// Named again so that its CapturesPointer, not the interface's default, is what the input stage reads.
public class HitArea : Graphic, IPointerTarget
{
    public override bool DrawsContent => false;

    /// <summary>A press on it keeps the pointer until the release (a drag surface such as a card).</summary>
    public bool CapturesPointer { get; set; }
}
