using Platform.UI;

namespace Fernhollow;

/// <summary>Base of the library's UI components, with cached access to the element's rectangle and group opacity.</summary>
public abstract class UIElementBase : Component
{
    private GroupOpacity? group;

    /// <summary>The element's layout rectangle.</summary>
    public Element RectT => Element;

    /// <summary>The element's group opacity, added on first use when the element has none.</summary>
    public GroupOpacity CG
    {
        get
        {
            if (group is null || group.IsDestroyed)
            {
                group = Element.GetComponent<GroupOpacity>() ?? Element.AddComponent<GroupOpacity>();
            }

            return group;
        }
    }
}
