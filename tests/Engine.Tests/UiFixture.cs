/*
 * Gives UI tests their building blocks: elements placed by screen coordinates, and components that
 * write down the calls they receive. Target builds on Element and adds a hit area and a
 * PointerProbe that writes to the caller's journal. Probes given the same list show the order of
 * calls across elements, while a Recorder keeps its own list of what scene events invoked on it.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Records every pointer call it receives in a shared journal as "Tag.kind".</summary>
public sealed class PointerProbe : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public List<string>? Journal;
    public string Tag = "";
    public Vector2 LastPosition;
    public float LastTravel;
    public Vector2 LastVelocity;

    private void Note(string what, PointerEvent e)
    {
        // The Last fields are overwritten by every kind of call, so after a click they hold the
        // click's values, not the press's. Without a journal only they are kept.
        LastPosition = e.Position;
        LastTravel = e.Travel;
        LastVelocity = e.Velocity;
        Journal?.Add($"{Tag}.{what}");
    }

    public void OnPointerPress(PointerEvent e) => Note("press", e);
    public void OnPointerRelease(PointerEvent e) => Note("release", e);
    public void OnPointerEnter(PointerEvent e) => Note("enter", e);
    public void OnPointerExit(PointerEvent e) => Note("exit", e);
    public void OnPointerClick(PointerEvent e) => Note("click", e);
}

/// <summary>A target for scene events: records the calls it gets.</summary>
public sealed class Recorder : Component
{
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add("Ping");
    public void Say(string text) => Calls.Add($"Say {text}");
    public void Count(int n) => Calls.Add($"Count {n}");
    public void Scale(float f) => Calls.Add($"Scale {f}");
    public void Flag(bool b) => Calls.Add($"Flag {b}");
    public void Take(SceneObject? o) => Calls.Add($"Take {o?.Name ?? "none"}");
    public void Fail() => throw new InvalidOperationException("broken");
    public int Answer() => 42;

    /// <summary>
    /// Records one entry when first run and the second only when resumed after the yield, so a test
    /// can tell a routine that was started from one that was carried on.
    /// </summary>
    public System.Collections.IEnumerator Later()
    {
        Calls.Add("Later:0");
        yield return null;
        Calls.Add("Later:1");
    }
}

public static class UiFixture
{
    /// <summary>A UI element with its top-left corner at (x, y) on the screen and the given size.</summary>
    public static SceneObject Element(this TestWorld w, string name, float x, float y, float width, float height, SceneObject? parent = null, bool active = true)
    {
        var obj = new SceneObject(w.Runtime, name, parent, active, ui: true);
        var rect = obj.RectTransform!;
        // With both anchors and the pivot at zero, AnchoredPosition is the offset of the element's
        // minimum corner from the parent's.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        // Turns screen coordinates into parent-relative ones: under a parent at (90, 500), an
        // element wanted at (120, 570) gets (30, 70). This relies on the parent being placed
        // already and being neither scaled nor rotated. Without a UI parent nothing is subtracted.
        var parentOrigin = parent?.RectTransform is { } p ? p.LocalToWorld(p.LocalRect.Min) : Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y) - parentOrigin;
        return obj;
    }

    /// <summary>An element that is hit by the pointer (a hit area) and records its pointer calls.</summary>
    public static PointerProbe Target(this TestWorld w, List<string> journal, string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var obj = w.Element(name, x, y, width, height, parent);
        obj.AddComponent<HitArea>();
        var probe = obj.AddComponent<PointerProbe>();
        probe.Journal = journal;
        probe.Tag = name;
        return probe;
    }

    public static InputQueue Input(this TestWorld w) => w.Runtime.Input.Queue;
}
