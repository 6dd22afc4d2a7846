namespace Engine;

/// <summary>An invisible element: it takes part in pointer hit testing but draws nothing.</summary>
public class HitArea : Graphic
{
    public override bool DrawsContent => false;
}
