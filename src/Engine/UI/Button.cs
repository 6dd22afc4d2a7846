namespace Engine;

/// <summary>
/// A control that runs its scene event when pressed and released over it. It tints its target graphic
/// (by default the first graphic on its own object) for the hover, pressed and disabled states.
/// </summary>
public class Button : Component, IPointerEnterHandler, IPointerExitHandler, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler
{
    private bool _interactable = true;

    public Graphic? TargetGraphic;
    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    public SceneEvent OnClick = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                IsPressed = false;
            ApplyTint();
        }
    }

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Runs the click's scene event, as a click by the player does.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }

    protected override void OnActivate() => ApplyTint();

    protected override void OnDeactivate()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEvent e)
    {
        IsHovered = true;
        ApplyTint();
    }

    void IPointerExitHandler.OnPointerExit(PointerEvent e)
    {
        IsHovered = false;
        ApplyTint();
    }

    void IPointerPressHandler.OnPointerPress(PointerEvent e)
    {
        IsPressed = Interactable;
        ApplyTint();
    }

    void IPointerReleaseHandler.OnPointerRelease(PointerEvent e)
    {
        IsPressed = false;
        ApplyTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    private void ApplyTint()
    {
        var graphic = TargetGraphic.IsPresent() ? TargetGraphic : (IsAttached ? SceneObject.GetComponent<Graphic>() : null);
        if (graphic is null)
            return;
        graphic.Tint = !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;
    }
}
