using System.Numerics;

namespace Platform.UI;

/// <summary>A component that is clicked: the pointer went down and came up over it.</summary>
public interface IPointerClickHandler
{
    /// <summary>Whether a click would be taken now (groups above may still refuse it).</summary>
    bool IsInteractable { get; }

    void OnPointerClick();
}

/// <summary>Receives the press of the pointer over its element (canvas units).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(Vector2 canvasPosition);
}

/// <summary>Receives the release of a press that started over its element (canvas units).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(Vector2 canvasPosition);
}
