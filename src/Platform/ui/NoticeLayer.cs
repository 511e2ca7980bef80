namespace Platform.UI;

/// <summary>
/// Marks an element of the canvas's root whose notices must be read at once, whatever is open:
/// it is drawn above everything, forms that keep themselves on top included. Nothing under it
/// may take the pointer, so what it covers is still used as before.
/// </summary>
public sealed class NoticeLayer : Component
{
    /// <summary>Whether <paramref name="element"/> is such a layer.</summary>
    public static bool Marks(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.GetComponent<NoticeLayer>() is not null;
    }
}
