using System.Numerics;
using Fernhollow;
using Platform.Device;
using Platform.UI;

namespace Quillmoor;

/// <summary>The board's start from a saved record, its block objects, the next-block queue, reset and continue.</summary>
public sealed partial class Board
{
    public const float Next2BlockScale = 0.65f;

    /// <summary>
    /// Lays the board out, rebuilds the saved blocks and the queue, settles the board unless the
    /// game had ended, and leaves input off; the game flow switches it on when play begins.
    /// </summary>
    public void StartGame(IBoardRecord boardData)
    {
        ArgumentNullException.ThrowIfNull(boardData);
        if (GameFlow is null)
        {
            throw new InvalidOperationException("The board needs its game flow before the game starts");
        }

        CanvasSize = World.Canvas.Root.Size;
        backColumns = Element.GetComponentInChildren<BackgroundColumns>(includeInactive: true) ?? throw MissingPart("column highlight");
        blocksGrid = Element.GetComponentInChildren<BlocksGrid>(includeInactive: true) ?? throw MissingPart("block container");
        blocksGrid.Sounds = sounds;
        blocksGrid.Recycle = releaseBlock ??= ReleaseBlock;
        var (rectMin, rectSize) = Element.LocalRect;
        nextBlockContainer = Element.FindInDepth("NextBlockContainer") ?? World.Canvas.Root.FindInDepth("NextBlockContainer")
            ?? throw MissingPart("\"NextBlockContainer\"");
        next2BlockContainer?.SetActive(true);

        cellSize = CalculateCellSize((int)rectSize.X, (int)rectSize.Y, columns, rows);
        var origin = new Vector2(-(columns * cellSize) / 2, rectMin.Y);
        blocksGrid.Setup(cellSize, rows, columns, origin, OnCellChangeState);
        blocksGrid.Model.TopPower = Math.Clamp(blockStyles.Length, 1, BoardModel.MaxPowerNumber);
        blocksGrid.CellChanged -= RelayContainerReport;
        blocksGrid.CellChanged += RelayContainerReport;
        var frame = Element.Find("Frame") ?? throw MissingPart("\"Frame\"");
        frame.Size = new Vector2(CanvasSize.X - 100 + 1000, (rows * cellSize) + 20);
        backColumns.Setup(origin, columns, rows * cellSize, cellSize, cellIndent);
        InputHandler.OnMoveWhenPressed += OnMoveWhenPressed;
        InputHandler.OnRelease += OnRelease;

        StockSpareBlocks();
        LoadBoard(boardData);
        SetNextBlock(SavedNextBlockPower(boardData.NextBlockPower), boardData.NextAfterBlockPower);
        if (!boardData.GameFinished)
        {
            HandleTurn();
        }

        SetInput(false);
    }

    /// <summary>
    /// Creates a block for every saved cell above 0. A cell the board cannot show (a power without a
    /// style, a cell outside the board) is left out with a warning, and an emptied cell is reported
    /// so the record follows the board.
    /// </summary>
    public void LoadBoard(IBoardRecord boardData)
    {
        ArgumentNullException.ThrowIfNull(boardData);
        var saved = boardData.BlockGrid;
        if (saved is null)
        {
            Log.Warning("[Board] The saved board has no grid; the board starts empty.");
            return;
        }

        if (saved.GetLength(0) != rows || saved.GetLength(1) != columns)
        {
            Log.Warning($"[Board] The saved grid is {saved.GetLength(0)} x {saved.GetLength(1)}, the board {rows} x {columns}; cells outside the board are dropped.");
        }

        var savedRows = Math.Min(rows, saved.GetLength(0));
        var savedColumns = Math.Min(columns, saved.GetLength(1));
        for (var i = 0; i < savedRows; i++)
        {
            for (var j = 0; j < savedColumns; j++)
            {
                var power = saved[i, j];
                if (power <= 0)
                {
                    continue;
                }

                var cell = new CellIndex(i, j);
                if (!HasStyle(power))
                {
                    Log.Warning($"[Board] The saved cell {cell} holds power {power}, which has no block style; the cell is left empty.");
                    OnCellChangeState?.Invoke(cell, 0);
                    continue;
                }

                BlocksGrid.AddBlocktoCell(cell, CreateBlock(power));
            }
        }
    }

    private int SavedNextBlockPower(int power)
    {
        if (power > 0 && !HasStyle(power))
        {
            Log.Warning($"[Board] The saved next block has power {power}, which has no block style; a fresh one is drawn.");
            return 0;
        }

        return power;
    }

    private bool HasStyle(int power) => power >= 1 && power <= blockStyles.Length && power <= BoardModel.MaxPowerNumber;

    /// <summary>The largest square cell that fits the rectangle for the given columns and rows.</summary>
    public static int CalculateCellSize(int boardRectWidth, int boardRectHeight, int columns, int rows) =>
        Math.Min(boardRectHeight / rows, boardRectWidth / columns);

    /// <summary>Refills the queue (with <paramref name="savedBlockPowerNumber"/> first when it is above 0) and rebuilds both previews.</summary>
    public void SetNextBlock(int savedBlockPowerNumber = 0) => SetNextBlock(savedBlockPowerNumber, 0);

    /// <summary>As <see cref="SetNextBlock(int)"/>, with the block after it as saved when it is one the board can show.</summary>
    public void SetNextBlock(int savedBlockPowerNumber, int savedFollower)
    {
        var queue = RefillQueue(savedBlockPowerNumber, savedFollower);
        DisplayNextBlocks(queue);
        SetNextBlockPowerNumber(queue[0]);
    }

    /// <summary>
    /// Makes the next drop bring a block of <paramref name="power"/> without drawing anything: the
    /// block after it stays, and the first preview shows the new power. Replays and the simulator
    /// use it to play the powers they recorded.
    /// </summary>
    public void ForceNextBlockPower(int power)
    {
        if (!HasStyle(power))
        {
            throw new ArgumentOutOfRangeException(nameof(power), power, $"The board has block styles for powers 1 to {blockStyles.Length}");
        }

        var queue = nextBlocks ?? throw new InvalidOperationException("The next-block queue is not filled yet");
        queue[0] = power;
        DisplayNextBlocks(queue);
        SetNextBlockPowerNumber(power);
    }

    private void SetNextBlockPowerNumber(int power)
    {
        nextBlockPowerNumber = power;
        if (blocksGrid is not null)
        {
            blocksGrid.Model.NextPower = power;
        }
    }

    /// <summary>
    /// Refills the queue: the first element is the given power, or else the queue's second
    /// element, or else a fresh draw; the second element is always a fresh draw.
    /// </summary>
    public int[] GetNextBlocks(int savedBlockPowerNumber) => [.. RefillQueue(savedBlockPowerNumber)];

    private int[] RefillQueue(int savedBlockPowerNumber, int savedFollower = 0)
    {
        var first = savedBlockPowerNumber > 0 ? savedBlockPowerNumber
            : nextBlocks is not null ? nextBlocks[1]
            : Flow.GetNextBlockPower();
        var second = savedFollower > 0 && HasStyle(savedFollower) ? savedFollower : Flow.GetNextBlockPower();
        nextBlocks ??= new int[2];
        nextBlocks[0] = first;
        nextBlocks[1] = second;
        return nextBlocks;
    }

    /// <summary>Replaces both previews: the first pops in at full size, the second sits at 0.65 at once.</summary>
    public void DisplayNextBlocks(int[] nextBlocks)
    {
        ArgumentNullException.ThrowIfNull(nextBlocks);
        ReleaseBlock(nextBlock);
        ReleaseBlock(next2Block);
        nextBlock = CreateBlock(nextBlocks[0]);
        nextBlock.Element.SetParent(nextBlockContainer);
        nextBlock.ZoomAnimation();
        next2Block = CreateBlock(nextBlocks[1]);
        next2Block.Element.SetParent(next2BlockContainer);
        next2Block.Element.LocalScale = new Vector2(Next2BlockScale);
        next2Block.Element.SetActive(!followerHidden);
    }

    public int GetNextBlockPower() => nextBlocks is null ? 0 : nextBlocks[0];

    /// <summary>
    /// A new block object of the power, sized to the cell and styled, in no container yet: a spare
    /// one when the board has one, or else a copy of the template.
    /// </summary>
    public Block CreateBlock(int blockPowerNumber)
    {
        var block = spareBlocks.Count > 0 ? spareBlocks.Pop() : CopyBlockTemplate();
        var e = block.Element;
        if (block.IsSpare)
        {
            e.SetParent(null);
            block.Wake();

            // a spare may be a follower put away while it was left out of sight
            e.SetActive(true);
        }

        var side = cellSize - cellIndent - 2;
        e.Size = new Vector2(side, side);
        block.labelFormatter = labelOfValue ??= LabelOfValue;
        var style = GetBlockStyleByPowerNumber(blockPowerNumber);
        block.Setup(blockPowerNumber, style.tileColor, style.textColor);
        return block;
    }

    private Block CopyBlockTemplate()
    {
        var template = blockTemplate ?? throw MissingPart("block template");
        var block = template.Instantiate().GetComponent<Block>() ?? throw MissingPart("Block component on its block template");
        block.RememberAuthoredLook();
        blocksMade++;
        return block;
    }

    /// <summary>
    /// Makes, once, every block object the board can show at the same time, so play never copies
    /// the template. The start-up makes them in its second frame, which only starts the services
    /// and waits for them, so that the start of the first game (which calls it again, for a board
    /// started otherwise) finds them made.
    /// </summary>
    public void StockSpareBlocks()
    {
        while (blocksMade < MaxBlockObjects)
        {
            ReleaseBlock(CopyBlockTemplate());
        }
    }

    /// <summary>A full board, both previews, the landing preview and a dropped block in flight.</summary>
    private int MaxBlockObjects => (rows * columns) + 4;

    /// <summary>
    /// Takes a block object that left the board (merged away, struck, returned, a replaced preview)
    /// among the spares, stopped and looking as new, for <see cref="CreateBlock"/> to reuse.
    /// </summary>
    public void ReleaseBlock(Block? block)
    {
        if (block is null || block.IsSpare || block.IsDestroyed)
        {
            return;
        }

        if (spareBlocks.Count >= MaxBlockObjects)
        {
            block.Element.Destroy();
            return;
        }

        block.Rest();
        spareShelf ??= SpareShelf();
        block.Element.SetParent(spareShelf);
        spareBlocks.Push(block);
    }

    // spares wait under an inactive element of the board, so they are neither drawn nor hit
    private Element SpareShelf()
    {
        var shelf = new Element("SpareBlocks");
        shelf.SetActive(false);
        shelf.SetParent(Element);
        return shelf;
    }

    /// <summary>The label of a block value, made once per power with <see cref="BlockLabel"/>.</summary>
    private string LabelOfValue(double number)
    {
        var power = Math.ILogB(number);
        if (power < 0 || power >= labels.Length || Math.ScaleB(1.0, power) != number)
        {
            return BlockLabel(number);
        }

        return labels[power] ??= BlockLabel(number);
    }

    public BlockStyle GetBlockStyleByPowerNumber(int blockPowerNumber) => blockStyles[blockPowerNumber - 1];

    /// <summary>Empties the board for a new game; the queue stays until the game flow sets the first block.</summary>
    public void Reset()
    {
        ResetBlockWithReturnFlag();
        BlocksGrid.Clear();
    }

    /// <summary>Continues an ended game: the smallest block of every column goes, then a turn settles the board.</summary>
    public void ContinueGame()
    {
        SetBusy(true);
        playing.CopyFrom(Model.Continue());
        BlocksGrid.ShowRemoved(playing.Removed);
        PlaySteps();
    }

    private InvalidOperationException MissingPart(string part) => new($"The board has no {part}");

    private BackgroundColumns BackColumns => backColumns ?? throw new InvalidOperationException("The board has not started");

    private Color NextBlockTileColor => GetBlockStyleByPowerNumber(nextBlockPowerNumber).tileColor;
}
