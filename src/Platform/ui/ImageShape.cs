/*
 * Selects the form an Image takes; Rectangle, the zero value, is its default.
 */
namespace Platform.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
}
