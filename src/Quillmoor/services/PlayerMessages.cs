using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The makers' messages waiting to be shown, oldest first. One is shown at a time, and only on
/// the game screen with no other popup open, so a message never covers a game over or an offer.
/// </summary>
public sealed class PlayerMessages : Component
{
    private readonly Queue<string[]> waiting = new();
    private readonly HashSet<string> taken = new(StringComparer.Ordinal);

    public int Waiting => waiting.Count;

    /// <summary>Takes a message to show; one already taken in this run is not taken again.</summary>
    public void Add(string id, string title, string text, string? link)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (taken.Add(id))
        {
            waiting.Enqueue([id, title, text, link ?? string.Empty]);
        }
    }

    protected override void Update()
    {
        if (waiting.Count == 0 || !GameApp.IsOnMainScreen(World))
        {
            return;
        }

        if (!PopupManager.ExistsIn(World) || PopupManager.In(World)!.GetActivePopupsCount() > 0 || GameController.In(World) is not { } game)
        {
            return;
        }

        game.ShowPopup(PopupIds.PlayerMessage, [.. waiting.Dequeue()]);
    }
}
