using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>Layouts place elements by canvas point; this turns one into an offset from a full-screen parent's centre.</summary>
internal static class Place
{
    private static readonly Vector2 Middle = Canvas.DefaultSize / 2f;

    public static Vector2 At(float x, float y) => new Vector2(x, y) - Middle;

    /// <summary>An element without a look that covers its whole parent, for grouping.</summary>
    public static Element Layer(Element parent, string name)
    {
        var e = new Element(name).Stretch();
        e.SetParent(parent);
        return e;
    }
}
