using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Brimtoll;

/// <summary>
/// Shows and hides its own scene object with its binding's validity, optionally with transition clips: the
/// out-clip plays before a hide (only while the object is visible in the hierarchy), the in-clip after a show.
/// The binding is not read while a transition plays; a change meanwhile is acted on once it has finished.
/// </summary>
public class GameObjectActiveSetter : Setter
{
    public Binding? binding;

    // The active state last written or found.
    private bool _isActive;

    /// <summary>Played after showing.</summary>
    public AnimationClip? TransitionAnimationIn;

    /// <summary>Played before hiding.</summary>
    public AnimationClip? TransitionAnimationOut;

    /// <summary>Apply the binding at once when the component becomes active.</summary>
    public bool InstaStart = true;

    public override void Activate()
    {
        var obj = SceneObject;
        _isActive = obj.ActiveSelf;
        if (InstaStart)
        {
            if (this.IsPresent() && binding.IsPresent())
                _isActive = binding.BindingValid();
            var outClip = TransitionAnimationOut;
            if (!_isActive && outClip is not null)
            {
                // Hidden from the start: rest in the hide transition's final pose, without animating it.
                var state = TransitionClip.Hold(obj, outClip, out var player);
                state.Time = state.Length;
                state.Speed = 0f;
                player.Play(outClip.Name);
            }
            obj.SetActive(_isActive);
        }
        base.Activate();
    }

    public override IEnumerator ValidateSetter()
    {
        var poll = new SetterPoll(this);
        // After a change that played no transition the next test waits one poll, so a binding that flips
        // because of the setter's own write makes it switch every 0.05 s instead of holding the frame for ever.
        bool testAtOnce = true;
        while (true)
        {
            if (!testAtOnce || (!IsWatchOver() && IsUnchanged()))
                yield return poll.Every(Helper.DefaultFastUpdateRate);
            if (IsWatchOver())
                yield break;
            _isActive = binding.BindingValid();
            testAtOnce = false;
            var obj = SceneObject;

            var outClip = TransitionAnimationOut;
            if (outClip is not null && !_isActive && obj.ActiveInHierarchy)
            {
                var state = TransitionClip.Hold(obj, outClip, out var player);
                state.Speed = 1f;
                player.Play(outClip.Name);
                while (TransitionClip.IsPlaying(player, outClip.Name))
                {
                    testAtOnce = true;
                    yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultFastUpdateRate);
                }
            }

            obj.SetActive(_isActive);

            var inClip = TransitionAnimationIn;
            if (inClip is not null && _isActive)
            {
                var state = TransitionClip.Hold(obj, inClip, out var player);
                state.Speed = 1f;
                player.Play(inClip.Name);
                while (TransitionClip.IsPlaying(player, inClip.Name))
                {
                    testAtOnce = true;
                    yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultFastUpdateRate);
                }
            }
        }
    }

    // Read for every parked watch on every poll: only what the answer needs. The binding's own destroyed flag is
    // part of it, since a binding can go missing with no setter destroyed (no sweep) and its answer unchanged;
    // the flag sits beside the fields the answer reads. The setter's own presence is IsWatchOver's part.
    protected internal override bool IsUnchanged() => IsSteady();

    internal bool IsSteady() => binding is { IsDestroyed: false } b && b.BindingValid() == _isActive;

    [MemberNotNullWhen(false, nameof(binding))]
    protected internal override bool IsWatchOver() => IsDestroyed || binding.IsMissing();
}
