using Platform.UI;

namespace Fernhollow;

/// <summary>Searches below an element.</summary>
public static class Helpers
{
    /// <summary>
    /// Depth-first search below <paramref name="root"/> with one shared result. A child list is
    /// scanned to its end, so a later sibling of the same name (or of any ancestor on the path)
    /// replaces an earlier hit, while the subtrees of later siblings are no longer searched.
    /// The root itself is never a candidate.
    /// </summary>
    public static Element? FindChildInDepth(Element root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        Element? result = null;
        Visit(root, name, ref result);
        return result;
    }

    /// <summary>The direct children, in child order.</summary>
    public static List<Element> GetChildren(Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return [.. parent.Children];
    }

    private static void Visit(Element element, string name, ref Element? result)
    {
        if (result is not null)
        {
            return;
        }

        var children = element.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Name == name)
            {
                result = child;
            }
            else
            {
                Visit(child, name, ref result);
            }
        }
    }
}
