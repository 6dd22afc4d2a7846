/*
 * Supplies the components and value types that the scene tests name in their YAML. Everything
 * holds a field for each kind of value under test, while Member and Registry record what their
 * lifecycle hooks did. Registry.myInstance and Member.Hooks are static and outlive a scene, so a
 * test that relies on them has to reset them.
 */
using System.Numerics;

namespace Engine.Tests.SceneFiles;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>A plain record with fields, as decks hold them.</summary>
public sealed class Card
{
    public string Name = "";
    public string Rule = "";
}

public record struct Range2(float Min, float Max);

public sealed record Pair(string Key, string Value);

/// <summary>A singleton others enlist with when they become active.</summary>
[ExecutionOrder(-100)]
public sealed class Registry : Component
{
    public static Registry? myInstance;
    public List<string> Joined = new();

    protected override void OnActivate() => myInstance = this;
}

public class Member : Component
{
    public static readonly List<string> Hooks = new();
    public string Tag = "";

    protected override void OnCreate() => Hooks.Add($"{Tag}.create");

    protected override void OnActivate()
    {
        Hooks.Add($"{Tag}.activate");
        // Joins only if a Registry is already active; the execution order of -100 on Registry is
        // what makes its hook run before this one.
        Registry.myInstance?.Joined.Add(Tag);
    }
}

/// <summary>A special member, to pick by type among several.</summary>
public sealed class Leader : Member { }

public sealed class Everything : Component
{
    public int Count;
    public float Speed = 1;
    public double Big;
    public decimal Money;
    public long Id;
    public byte Small;
    public bool IsOn;
    /// <summary>
    /// A non-empty default lets a test tell an authored empty string from a field the loader
    /// skipped.
    /// </summary>
    public string Label = "default";
    public Mood Mood;
    public Vector2 Offset;
    public Vector3 Start;
    public Color Tint;
    public Vector2? Maybe;
    public List<Card> Deck = new();
    public string[] Names = Array.Empty<string>();
    public Range2 Range;
    public Pair? Pair;
    public SceneObject? Target;
    public Transform? CardTransform;
    public RectTransform? Rect;
    public TextField? Title;
    public Member? Other;
    public Component? Any;
    public List<Member> Members = new();
    public Member[] MemberArray = Array.Empty<Member>();
    public AnimationClip? Clip;
    public Sprite? Picture;
    public FontAsset? Font;
    public SceneEvent OnGo = new();
    /// <summary>
    /// Shared, Fixed and Hook are here to be refused: the loader reports a static field, a
    /// read-only field and a delegate field as errors.
    /// </summary>
    public static int Shared;
    public readonly int Fixed = 1;
    public Action? Hook;

    /// <summary>What the references looked like when the activation hook ran.</summary>
    public string SeenAtActivation = "";

    /// <summary>
    /// Captures the references as they are during the hook, so a reference resolved only afterwards
    /// would show up as an empty part or a wrong count.
    /// </summary>
    protected override void OnActivate() =>
        SeenAtActivation = $"{Title?.Text}|{Other?.Tag}|{Members.Count}|{Registry.myInstance is not null}";
}
