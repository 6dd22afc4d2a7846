namespace Engine;

// Components implement these to receive the pointer. A call goes to the topmost element under the pointer or
// the nearest ancestor of it that has a component implementing the interface; every live component of that
// object that implements it is called, in component order.

/// <summary>The pointer was pressed over the element.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEvent e);
}

/// <summary>The pointer that was pressed over the element was released, wherever it is now.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEvent e);
}

/// <summary>Pressed and released over the same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>The pointer came over the element (or one of its descendants).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

/// <summary>The pointer left the element and all of its descendants.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}
