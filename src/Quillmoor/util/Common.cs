using Platform.Device;
using Platform.UI;

namespace Fernhollow;

/// <summary>Finding elements by name or by path.</summary>
public static class Common
{
    /// <summary>The first element named <paramref name="name"/>: the parent itself, then its descendants depth first, inactive ones included.</summary>
    public static Element? FindObject(Element parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.FindInDepth(name);
    }

    /// <summary>The descendant at the slash-separated path of child names; a missing one is logged and gives null.</summary>
    public static Element? FindByPath(Element parent, string path)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var found = path is null ? null : parent.Find(path);
        if (found is null)
        {
            Log.Error("NullReferenceException: Object reference not set to an instance of an object " + parent.Name + "/" + path);
        }

        return found;
    }
}
