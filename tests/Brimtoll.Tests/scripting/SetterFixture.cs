using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>A binding whose answer comes from a callback, counting its reads.</summary>
public sealed class FuncBinding : Binding
{
    public Func<bool> Answer = () => false;
    public int Reads;

    public override bool BindingValid()
    {
        Reads++;
        return Answer();
    }
}

/// <summary>A setter with a tick of its own, writing each call into a journal.</summary>
public sealed class TickingSetter : Setter
{
    public List<string>? Journal;

    public override void UpdateFunction() => Journal?.Add(SceneObject.Name);
}

/// <summary>
/// A world with an active setter scheduler made at real time 0 (its tick comes every 0.25 s, 16 frames), and
/// helpers for bindings and setters. An object setter polls every 0.05 s: four frames of 1/64 s.
/// </summary>
public sealed class SetterFixture : IDisposable
{
    public const int FramesPerFastPoll = 4;
    public const int FramesPerPoll = 16;

    public readonly World W;
    public readonly SetterManager Manager;

    public SetterFixture(bool scheduler = true)
    {
        SetterManager.myInstance = null;
        W = new World();
        Manager = W.Add<SetterManager>("setters");
        if (scheduler)
            Manager.SceneObject.SetActive(true);
    }

    public Binding Binding(bool valid, string name = "binding")
    {
        var binding = W.Object(name).AddComponent<Binding>();
        binding.isValid = valid;
        return binding;
    }

    /// <summary>An object setter on a new object (under <paramref name="parent"/>), activated unless told otherwise.</summary>
    public GameObjectActiveSetter ObjectSetter(Binding? binding, string name = "panel", SceneObject? parent = null,
        AnimationClip? clipIn = null, AnimationClip? clipOut = null, bool instaStart = true, bool activate = true)
    {
        var setter = W.Add<GameObjectActiveSetter>(name, parent);
        setter.binding = binding;
        setter.TransitionAnimationIn = clipIn;
        setter.TransitionAnimationOut = clipOut;
        setter.InstaStart = instaStart;
        if (activate)
            setter.SceneObject.SetActive(true);
        return setter;
    }

    /// <summary>A clip that moves its object's local x from 0 to 100 over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Slide(string name, float length = 0.25f) =>
        new AnimationClip(name, length).AddCurve("", AnimatedProperty.LocalX, new Keyframe(0, 0), new Keyframe(length, 100));

    public void Dispose()
    {
        SetterManager.myInstance = null;
        W.Dispose();
    }
}
