/*
 * Sets up one card on a canvas and feeds pointer input to it, so that tests of swiping can work in
 * plain offsets from the card's centre. A test adds the component it wants to try to Card and
 * links it to Released and Allowed, then calls Start, and after that Press, MoveTo and Release in
 * that order. Each of these queues input and runs one frame, so its effect can be checked at once
 * through CardX or Direction.
 */
using System.Numerics;
using Brimtoll.Tests.Scripting;
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>
/// A card in the middle of a 540 × 960 screen that takes the pointer, a recording release action and a
/// movement condition the test can switch.
/// </summary>
public sealed class SwipeFixture : IDisposable
{
    public static readonly Vector2 Centre = new(270, 480);

    public readonly World W;
    public readonly SceneObject Canvas;
    public readonly SceneObject Card;
    public readonly StepAction Released;
    public readonly ConditionBase Allowed;
    public readonly InputQueue Input;

    public SwipeFixture()
    {
        W = new World();
        Input = W.Runtime.Input.Queue;
        // Kept inactive until Start, so a test can add and wire components before they come alive.
        Canvas = new SceneObject(W.Runtime, "canvas", ui: true, active: false);
        Canvas.RectTransform!.Stretch();
        Card = new SceneObject(W.Runtime, "card", Canvas, ui: true);
        // Centred at 270, 480, the card spans 120 to 420 across, so a press less than 150 from the
        // centre lands on it.
        Card.RectTransform!.SizeDelta = new Vector2(300, 400);
        Card.AddComponent<HitArea>();
        Released = new SceneObject(W.Runtime, "released", Canvas).AddComponent<StepAction>();
        Allowed = new SceneObject(W.Runtime, "allowed", Canvas).AddComponent<ConditionBase>();
        Allowed._isConditionTrue = true;
    }

    public void Start()
    {
        Canvas.SetActive(true);
        W.Frames(1);
    }

    public float CardX => Card.Transform.LocalPosition.X;

    public void Press(float dx = 0)
    {
        // Moves the pointer to the spot first, so the press does not also bring a jump from
        // wherever it was.
        Input.MovePointer(Centre + new Vector2(dx, 0));
        Input.PressPointer(Centre + new Vector2(dx, 0));
        W.Frames(1);
    }

    public void MoveTo(float dx, float dy = 0)
    {
        Input.MovePointer(Centre + new Vector2(dx, dy));
        W.Frames(1);
    }

    public void Release(float dx, float dy = 0)
    {
        Input.ReleasePointer(Centre + new Vector2(dx, dy));
        W.Frames(1);
    }

    /// <summary>
    /// Gives null while the release action has received nothing, or something other than text
    /// pairs. Otherwise it insists on two pairs, in this order and with equal values, and returns
    /// that value.
    /// </summary>
    public string? Direction()
    {
        if (Released.Received is not TextPair[] pairs)
            return null;
        Assert.Equal(2, pairs.Length);
        Assert.Equal("direction", pairs[0].Key);
        Assert.Equal("cardDirection", pairs[1].Key);
        Assert.Equal(pairs[0].Value, pairs[1].Value);
        return pairs[0].Value;
    }

    public void Dispose() => W.Dispose();
}
