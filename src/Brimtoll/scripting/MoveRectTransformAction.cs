using System.Collections;
using System.Numerics;
using Engine;

namespace Brimtoll;

/// <summary>
/// Slides a UI element in a straight line towards <see cref="newPosition"/> at <see cref="speed"/> units per
/// second of scaled time until its anchored x leaves the band −400 &lt; x &lt; 400, then puts it exactly at
/// <see cref="newPosition"/>. Without <see cref="UseTransition"/> it jumps there at once.
/// </summary>
public class MoveRectTransformAction : ActionBase
{
    private const float Band = 400f;
    private const float FrameWait = 0.001f;
    private const double Grace = 1.0;

    public RectTransform? rectTransform;

    /// <summary>The final anchored position.</summary>
    public Vector2 newPosition;

    // The position the slide has accumulated.
    private Vector2 _currentPosition;

    /// <summary>Anchored-position units per second of scaled time.</summary>
    public float speed = 1f;

    /// <summary>True slides, false jumps straight to <see cref="newPosition"/>.</summary>
    public bool UseTransition = true;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        var rect = rectTransform;
        if (rect.IsPresent())
        {
            if (UseTransition)
                yield return Slide(rect);
            else
                rect.AnchoredPosition = newPosition;
        }
        yield return DoneAction();
    }

    private IEnumerator Slide(RectTransform rect)
    {
        _currentPosition = rect.AnchoredPosition;
        // A target inside the band never carries the element out of it. Such a slide gets the time it needs
        // to reach the target and a second more, then ends at the target.
        bool endsInside = InBand(newPosition.X);
        double limit = (speed > 0f ? Vector2.Distance(_currentPosition, newPosition) / speed : 0.0) + Grace;
        double start = SceneObject.Runtime.Clock.ScaledTime;
        while (InBand(rect.AnchoredPosition.X))
        {
            if (endsInside && SceneObject.Runtime.Clock.ScaledTime - start >= limit)
            {
                Log.Error(this + ": the target x " + ValueText.ToText(newPosition.X) + " lies inside the band -400 < x < 400, so the slide ended at the target after "
                    + ValueText.ToText((float)limit) + " s.");
                break;
            }
            double t0 = SceneObject.Runtime.Clock.ScaledTime;
            yield return BetterWaitForSeconds.WaitRealtime(FrameWait);
            if (rect.IsMissing())
                yield break;
            var toTarget = newPosition - rect.AnchoredPosition;
            var direction = toTarget == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(toTarget);
            _currentPosition += direction * (float)(SceneObject.Runtime.Clock.ScaledTime - t0) * speed;
            rect.AnchoredPosition = _currentPosition;
        }
        rect.AnchoredPosition = newPosition;
    }

    private static bool InBand(float x) => x > -Band && x < Band;
}
