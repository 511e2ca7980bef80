/*
 * Clones the template nine times per call and sends each copy to its own random offset; a copy's
 * tween destroys it on completion, so no list of live particles is kept.
 */
using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>A small burst of nine particles around this element.</summary>
public sealed class Particles : Component
{
    public const int Count = 9;
    public const float Duration = 0.3f;

    /// <summary>Authored: one particle.</summary>
    internal Element? particleTemplate;

    public void StartAnimation()
    {
        var template = particleTemplate ?? throw new InvalidOperationException("The particle burst has no particle template");
        for (var n = 0; n < Count; n++)
        {
            var particle = template.Instantiate();
            // Reparenting keeps the copy where it appeared, so the tween starts there and ends
            // within 50 units per axis of its anchor.
            particle.SetParent(Element, keepWorldPosition: true);
            var end = new Vector2(World.Random.Range(-50, 50), World.Random.Range(-50, 50));
            particle.TweenAnchorPos(end, Duration).SetEase(Ease.OutQuad).OnComplete(particle.Destroy);
        }
    }
}
