using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Runs the game on the grid: drops, turns, the board's start and its next-block queue, the
/// power-ups, and the pointer's highlight and landing preview. The game flow assigns the seven
/// callbacks and the outside links (<see cref="GameFlow"/>, <see cref="Hud"/>, <see cref="Sounds"/>,
/// <see cref="BlockLabel"/>) before <see cref="StartGame"/>.
/// </summary>
public sealed partial class Board : Component
{
    // authored settings, wired by the layout
    internal int rows = 7;
    internal int columns = 5;
    internal int cellIndent;
    internal Element? blockTemplate;
    internal Element? particleTemplate;

    /// <summary>Optional: the ring, points and burst that answer a merge, outside the turn's pace.</summary>
    internal MergeFeedback? feedback;
    internal BlockStyle[] blockStyles = [];
    internal Element? next2BlockContainer;
    internal BoardInputHandler? inputHandler;

    private readonly CellIndex?[] selectedToSwapCells = new CellIndex?[2];
    private int selectedColumnIndex = -1;
    private BlocksGrid? blocksGrid;
    private BackgroundColumns? backColumns;
    private Element? nextBlockContainer;
    private Block? nextBlock;
    private Block? next2Block;
    private Block? phantomBlock;
    private int nextBlockPowerNumber;
    private bool followerHidden;
    private int[]? nextBlocks;
    private int cellSize;
    private IBoardSounds? sounds;
    private bool inputAllowed;
    private bool isBusy;

    // block objects that left the board, kept for reuse
    private readonly Stack<Block> spareBlocks = new();
    private int blocksMade;
    private Element? spareShelf;
    private Action<Block>? releaseBlock;
    private Func<double, string>? labelOfValue;
    private string?[] labels = new string?[Block.MaxPowerNumber + 1];
    private Func<double, string> blockLabel = Block.PlainLabel;

    public int Rows => rows;

    public int Columns => columns;

    /// <summary>Size of the whole UI canvas, taken when the game starts.</summary>
    public Vector2 CanvasSize { get; private set; }

    public bool IsAbilityToDestroyBlockEnabled { get; private set; }

    public bool IsAbilityToSwapBlockEnabled { get; private set; }

    /// <summary>Every change of a cell: (cell, power), 0 for an emptied cell.</summary>
    public Action<CellIndex, int>? OnCellChangeState { get; set; }

    /// <summary>The new power of each merged block of a turn.</summary>
    public Action<int>? OnMerge { get; set; }

    /// <summary>A turn ended on a board where no drop is possible; fired before <see cref="OnFinishTurn"/>.</summary>
    public Action? OnBoardFilling { get; set; }

    /// <summary>The end of every turn, with the cell of the highest block the turn touched.</summary>
    public Action<CellIndex?>? OnFinishTurn { get; set; }

    /// <summary>A hammer blow starts; the argument tells whether the board was filled.</summary>
    public Action<bool>? OnApplyHammer { get; set; }

    public Action? OnStartSwap { get; set; }

    public Action? OnFinishSwap { get; set; }

    /// <summary>Where fresh powers and the score go; required before the game starts.</summary>
    public IBoardGameFlow? GameFlow { get; set; }

    /// <summary>The HUD's return button; unset leaves it alone.</summary>
    public IBoardHud? Hud { get; set; }

    /// <summary>The board's sounds; unset plays nothing.</summary>
    public IBoardSounds? Sounds
    {
        get => sounds;
        set
        {
            sounds = value;
            if (blocksGrid is not null)
            {
                blocksGrid.Sounds = value;
            }
        }
    }

    /// <summary>The label text of a block value; the plain number until the game's formatting is set.</summary>
    public Func<double, string> BlockLabel
    {
        get => blockLabel;
        set
        {
            blockLabel = value ?? throw new ArgumentNullException(nameof(value));
            labels = new string?[Block.MaxPowerNumber + 1];
        }
    }

    /// <summary>Whether the game has started on the board, which then has its grid of record.</summary>
    public bool IsStarted => blocksGrid is not null;

    /// <summary>The block container, once the game has started.</summary>
    public BlocksGrid BlocksGrid => blocksGrid ?? throw new InvalidOperationException("The board has not started");

    /// <summary>Power of the block that the next drop creates.</summary>
    public int NextBlockPowerNumber => nextBlockPowerNumber;

    /// <summary>The power of the block after the next one, as its preview shows it; 0 before the queue is filled.</summary>
    public int NextAfterBlockPower => nextBlocks is { Length: > 1 } queue ? queue[1] : 0;

    /// <summary>The first and second next-block previews.</summary>
    public Block? NextBlock => nextBlock;

    public Block? Next2Block => next2Block;

    /// <summary>
    /// Whether the preview of the block after the next one is left out, its place kept: while a
    /// new game's first block is still being chosen the follower is not settled yet (a dealt
    /// game draws it as the game begins), and a preview that changes under the player misleads.
    /// </summary>
    public bool FollowerHidden
    {
        get => followerHidden;
        set
        {
            followerHidden = value;
            next2Block?.Element.SetActive(!value);
        }
    }

    /// <summary>The landing preview while the pointer is held over a column.</summary>
    public Block? PhantomBlock => phantomBlock;

    public int SelectedColumnIndex => selectedColumnIndex;

    public CellIndex? FirstSelectedToSwap => selectedToSwapCells[0];

    public CellIndex? SecondSelectedToSwap => selectedToSwapCells[1];

    /// <summary>Whether the pointer reaches the board now: the game flow allows it and no turn or power-up is running.</summary>
    public bool IsInputEnabled => InputHandler.Enabled;

    /// <summary>Whether a turn or a power-up is running.</summary>
    public bool IsBusy => isBusy;

    private BoardInputHandler InputHandler =>
        inputHandler ??= GetComponent<BoardInputHandler>() ?? throw new InvalidOperationException("The board has no pointer component");

    private IBoardGameFlow Flow => GameFlow ?? throw new InvalidOperationException("The board has no game flow to draw next blocks from");

    /// <summary>
    /// The game flow's switch of the pointer: while off, the board gets no press, move or release.
    /// While a turn or a power-up runs the pointer stays off whatever this says, so a popup that
    /// closes mid-turn cannot let a second turn start on a grid the first is still changing.
    /// </summary>
    public void SetInput(bool enabled)
    {
        inputAllowed = enabled;
        RefreshInput();
    }

    /// <summary>Marks the start or the end of a turn or power-up, which holds the pointer off meanwhile.</summary>
    private void SetBusy(bool busy)
    {
        isBusy = busy;
        RefreshInput();
    }

    private void RefreshInput() => InputHandler.Enabled = inputAllowed && !isBusy;

    /// <summary>Calls <paramref name="action"/> after <paramref name="time"/> seconds of game time, unless the board is gone by then.</summary>
    public void ExecuteAfterTime(float time, Action action) => World.Scheduler.Delay(time, action, this);
}
