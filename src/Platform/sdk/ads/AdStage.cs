using Platform.UI;

namespace Platform.Sdk.Ads;

/// <summary>
/// The layer that holds the local ads' panels: it stays the canvas's last child, so ads are
/// drawn over everything and take the taps first, and it gives the provider its frame tick.
/// </summary>
internal sealed class AdStage : Component
{
    public const string LayerName = "Advertisements";

    private Action<float>? tick;

    public static AdStage Create(Element canvasRoot, Action<float> tick)
    {
        var layer = new Element(LayerName).Stretch();
        var stage = layer.AddComponent(new AdStage { tick = tick });
        layer.SetParent(canvasRoot);
        return stage;
    }

    /// <summary>Puts a panel on the layer, above the ones already there.</summary>
    public void Add(Element panel) => panel.SetParent(Element);

    protected internal override void Update()
    {
        var parent = Element.Parent;
        if (parent is not null && Element.SiblingIndex != parent.ChildCount - 1)
        {
            Element.SetAsLastSibling();
        }

        tick?.Invoke(World.Clock.DeltaTime);
    }
}
