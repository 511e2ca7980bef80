using Fernhollow;

namespace Quillmoor;

/// <summary>
/// Listeners of the board's reports beside the game flow: each event fires right after the single
/// handler slot of the same report, with the same arguments, so a replay recorder, a test or a
/// simulator can listen without taking the game flow's place.
/// </summary>
public sealed partial class Board
{
    /// <summary>Every change of a cell, as <see cref="OnCellChangeState"/> reports it.</summary>
    public event Action<CellIndex, int>? CellChanged;

    /// <summary>Each merged block's new power, as <see cref="OnMerge"/> reports it.</summary>
    public event Action<int>? Merged;

    /// <summary>A turn ended on a filled board, as <see cref="OnBoardFilling"/> reports it.</summary>
    public event Action? BoardFilled;

    /// <summary>The end of every turn, as <see cref="OnFinishTurn"/> reports it.</summary>
    public event Action<CellIndex?>? TurnFinished;

    /// <summary>A hammer blow starts, as <see cref="OnApplyHammer"/> reports it.</summary>
    public event Action<bool>? HammerApplied;

    /// <summary>A swap starts, as <see cref="OnStartSwap"/> reports it.</summary>
    public event Action? SwapStarted;

    /// <summary>A swap has finished, as <see cref="OnFinishSwap"/> reports it.</summary>
    public event Action? SwapFinished;

    /// <summary>A raise the board makes itself; the container reports its own changes.</summary>
    private void ReportCell(CellIndex cell, int power)
    {
        OnCellChangeState?.Invoke(cell, power);
        CellChanged?.Invoke(cell, power);
    }

    // the container reports to the handler it was started with; its listeners are the board's
    private void RelayContainerReport(CellIndex cell, int power) => CellChanged?.Invoke(cell, power);

    private void ReportMerge(int power)
    {
        OnMerge?.Invoke(power);
        Merged?.Invoke(power);
    }

    private void ReportBoardFilling()
    {
        OnBoardFilling?.Invoke();
        BoardFilled?.Invoke();
    }

    private void ReportFinishTurn(CellIndex? cell)
    {
        OnFinishTurn?.Invoke(cell);
        TurnFinished?.Invoke(cell);
    }

    private void ReportApplyHammer(bool filled)
    {
        OnApplyHammer?.Invoke(filled);
        HammerApplied?.Invoke(filled);
    }

    private void ReportStartSwap()
    {
        OnStartSwap?.Invoke();
        SwapStarted?.Invoke();
    }

    private void ReportFinishSwap()
    {
        OnFinishSwap?.Invoke();
        SwapFinished?.Invoke();
    }
}
