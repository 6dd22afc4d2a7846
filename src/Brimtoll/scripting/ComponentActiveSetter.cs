using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Brimtoll;

/// <summary>Switches a component's enabled flag with its binding's validity, polling every 0.25 s of real time.</summary>
public class ComponentActiveSetter : Setter
{
    public Binding? binding;

    // The enabled state last written or found.
    private bool _isActive;

    /// <summary>The component whose enabled flag is driven.</summary>
    public Component? component;

    public override void Activate()
    {
        if (component.IsPresent())
            _isActive = component.Enabled;
        base.Activate();
    }

    public override IEnumerator ValidateSetter()
    {
        var poll = new SetterPoll(this);
        if (IsUnchanged())
            yield return poll.Every(Helper.DefaultUpdateRate);
        while (true)
        {
            if (IsWatchOver())
                yield break;
            _isActive = binding.BindingValid();
            component.Enabled = _isActive;
            // The next test waits one poll, so a binding that flips because of this write cannot hold the frame.
            yield return poll.Every(Helper.DefaultUpdateRate);
        }
    }

    // A destroyed setter stops driving too: its scheduler drops it from the list, and nothing should act for it.
    [MemberNotNullWhen(false, nameof(binding), nameof(component))]
    protected internal override bool IsWatchOver() => component.IsMissing() || binding.IsMissing() || IsDestroyed;

    // Polled five times less often than an object setter, so the presence test can stay in.
    protected internal override bool IsUnchanged() => !IsWatchOver() && binding.BindingValid() == _isActive;
}
