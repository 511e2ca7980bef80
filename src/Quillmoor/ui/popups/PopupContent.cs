using Platform.UI;

namespace Quillmoor;

/// <summary>What the popup layouts take from the content: the block colours and the outbound addresses.</summary>
internal sealed class PopupContent
{
    private static readonly Color FallbackTile = Theme.Secondary;

    private readonly Dictionary<int, BlockStyleEntry> styles = [];

    public PopupContent(IReadOnlyList<BlockStyleEntry> styles, OutboundLinks links)
    {
        foreach (var entry in styles)
        {
            this.styles.TryAdd(entry.PowerNumber, entry);
        }

        Links = links;
    }

    public OutboundLinks Links { get; }

    /// <summary>The style of a power as the board would draw it; a power the table lacks gets a plain colour.</summary>
    public BlockStyle Style(int powerNumber) => styles.TryGetValue(powerNumber, out var entry)
        ? new BlockStyle { powerNumber = powerNumber, tileColor = entry.Tile, textColor = entry.Text }
        : new BlockStyle { powerNumber = powerNumber, tileColor = FallbackTile, textColor = Theme.Text };
}
