using System.Numerics;
using Fernhollow;
using Platform.Hosting;
using Quillmoor.Embedded;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Where an element of the game lies on the canvas, read from the game's own layout on a headless host.</summary>
internal static class PopupButtons
{
    /// <summary>The canvas centre of the named element, inside the popup when one is named, else anywhere in the scene.</summary>
    public static Vector2 CentreOf(string name, string? popupId = null)
    {
        using var host = new HeadlessHost();
        var scene = GameApp.Build(host.World, embeddedServer: folder => new EmbeddedGameBackend(folder));
        var within = scene;
        if (popupId is not null)
        {
            within = PopupManager.Instance?.GetPopupById(popupId)?.Element ?? throw new InvalidOperationException("no popup " + popupId);
        }

        var e = within.FindInDepth(name) ?? throw new InvalidOperationException($"no {name} in {within.Name}");
        var (min, size) = e.LocalRect;
        return Vector2.Transform(min + (size / 2f), e.WorldMatrix);
    }
}
