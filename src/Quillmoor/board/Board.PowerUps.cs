using System.Numerics;
using Fernhollow;
using Platform.Device;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>The board's side of the power-ups: hammer, swap, return, double and the removal of retired powers.</summary>
public sealed partial class Board
{
    public const float HammerFlightDuration = 0.5f;
    public const float SwapWait = 0.5f;
    public const float SwapSecondsPerUnit = 0.0005f;
    public const float SwapSoundDelay = 0.4f;
    public const float ReturnUnitsPerSecond = 2000f;
    public const float PreviewFadeDuration = 0.5f;
    public const int ParticleCount = 9;
    public const float ParticleDuration = 0.4f;

    private Action? returned;

    public void EnableHammer(bool enable)
    {
        if (IsAbilityToDestroyBlockEnabled == enable)
        {
            throw new InvalidOperationException("Hammer is enabled, re-enable ERROR !");
        }

        IsAbilityToDestroyBlockEnabled = enable;
        if (!enable)
        {
            PutOutTarget();
        }

        ShowCellBackgroundsUnlessArmed();
    }

    public void EnableSwap(bool enable)
    {
        if (IsAbilityToSwapBlockEnabled == enable)
        {
            throw new InvalidOperationException("Swap is enabled, re-enable ERROR !");
        }

        IsAbilityToSwapBlockEnabled = enable;
        if (!enable)
        {
            if (selectedToSwapCells[0] is { } first)
            {
                BlocksGrid.GetCell(first)?.EnableSelectAnimation(false);
            }

            selectedToSwapCells[0] = null;
            selectedToSwapCells[1] = null;
            PutOutTarget();
        }

        ShowCellBackgroundsUnlessArmed();
    }

    private void ShowCellBackgroundsUnlessArmed() =>
        BlocksGrid.Element.Find("BackContainer")?.SetActive(!IsAbilityToDestroyBlockEnabled && !IsAbilityToSwapBlockEnabled);

    /// <summary>
    /// The hammer flies to the block, strikes, and the block shrinks away before the turn that
    /// settles its column; the whole blow takes 1.2 s with input off.
    /// </summary>
    public void ApplyHammer(CellIndex cellIndex)
    {
        SetBusy(true);
        var block = BlocksGrid.GetCell(cellIndex) ?? throw new InvalidOperationException("Cell is already empty");

        // the struck block goes back to the pool: it leaves without its target light
        PutOutTarget();
        var hammer = World.FindComponent<HammerAnimation>();
        hammer?.Stop();
        ReportApplyHammer(IsBoardFilled());
        if (hammer is null)
        {
            Log.Warning("[Board] No hammer is shown; the block is struck without it.");
            Strike(cellIndex, block, null, default);
        }
        else
        {
            var e = hammer.Element;
            var home = e.LocalPosition;
            e.TweenRotation(-300f, HammerFlightDuration, RotateMode.FullTurn).SetEase(Ease.OutQuint);
            e.TweenLocalPosition(LocalPositionIn(e.Parent, block.Element.WorldPosition), HammerFlightDuration)
                .SetEase(Ease.OutQuint)
                .OnComplete(() => hammer.StartHit(() => Strike(cellIndex, block, hammer, home)));
        }
    }

    // the hammer may hang in any frame: it flies to the block's place as seen from its own parent
    private static Vector2 LocalPositionIn(Element? parent, Vector2 world) =>
        parent is not null && Matrix3x2.Invert(parent.WorldMatrix, out var inverse) ? Vector2.Transform(world, inverse) : world;

    private void Strike(CellIndex cellIndex, Block block, HammerAnimation? hammer, Vector2 hammerHome)
    {
        Sounds?.Play(BoardSoundIds.HammerHit, 0f);
        StartParticlesAnimation(block.Element.WorldPosition);
        block.DestroyAnimation(() =>
        {
            hammer?.Element.SetActive(false);
            DestroyBlockInCellByHammer(cellIndex);
            if (hammer is not null)
            {
                hammer.Element.LocalPosition = hammerHome;
                hammer.Element.Rotation = 0f;
            }
        });
    }

    public void DestroyBlockInCellByHammer(CellIndex cellIndex)
    {
        var turn = Model.Hammer(cellIndex);
        if (turn.IsRefused)
        {
            throw new InvalidOperationException("Cell is already empty");
        }

        playing.CopyFrom(turn);
        BlocksGrid.ShowRemoved(playing.Removed);
        SetBusy(true);
        PlaySteps();
        GameFlow?.OnCancelHammerButtonClick();
    }

    /// <summary>Nine white particles burst from a canvas position and vanish where they land.</summary>
    public void StartParticlesAnimation(Vector2 position)
    {
        var template = particleTemplate ?? throw MissingPart("particle template");
        for (var n = 0; n < ParticleCount; n++)
        {
            var particle = template.Instantiate();
            particle.SetParent(Element);
            particle.WorldPosition = position;
            if (particle.GetComponent<Image>() is { } image)
            {
                image.Color = Color.White;
            }

            var end = position + new Vector2(World.Random.Range(-100, 100), World.Random.Range(-100, 100));
            particle.TweenPosition(end, ParticleDuration).SetEase(Ease.InQuad).OnComplete(particle.Destroy);
        }
    }

    /// <summary>Picks a block for the swap; picking the first one again changes nothing.</summary>
    public void SelectBlockToSwap(CellIndex cellIndex)
    {
        if (selectedToSwapCells[0] == cellIndex)
        {
            return;
        }

        BlocksGrid.GetCell(cellIndex)?.EnableSelectAnimation(true);
        if (selectedToSwapCells[0] is null)
        {
            selectedToSwapCells[0] = cellIndex;
        }
        else if (selectedToSwapCells[1] is null)
        {
            selectedToSwapCells[1] = cellIndex;
        }
    }

    /// <summary>Exchanges the two picked blocks, then a turn merges them with their new neighbours.</summary>
    public void Swap()
    {
        var first = selectedToSwapCells[0] ?? throw new InvalidOperationException("No first block is picked for the swap");
        var second = selectedToSwapCells[1] ?? throw new InvalidOperationException("No second block is picked for the swap");
        var a = BlocksGrid.GetCell(first)!;
        var b = BlocksGrid.GetCell(second)!;
        SetBusy(true);
        ReportStartSwap();
        Sounds?.Play(BoardSoundIds.Swap, SwapSoundDelay);
        StartSwapAnimation(a, b, () =>
        {
            var turn = Model.Swap(first, second);
            if (turn.IsRefused)
            {
                throw new InvalidOperationException($"The blocks at {first} and {second} cannot be swapped: {turn.Refusal}");
            }

            playing.CopyFrom(turn);
            BlocksGrid.ShowSwap(first, second);
            PlaySteps();
            ReportFinishSwap();
        });
    }

    /// <summary>After 0.5 s the two blocks trade places above the others, spinning a full turn each way, then pop.</summary>
    public void StartSwapAnimation(Block blockA, Block blockB, Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(blockA);
        ArgumentNullException.ThrowIfNull(blockB);
        ArgumentNullException.ThrowIfNull(onFinish);
        ExecuteAfterTime(SwapWait, () =>
        {
            blockA.EnableSelectAnimation(false);
            blockB.EnableSelectAnimation(false);
            var container = BlocksGrid.Element;
            var layer = new Element("LayerForSwap");
            layer.SetParent(container);
            var a = blockA.Element;
            var b = blockB.Element;
            a.SetParent(layer, keepWorldPosition: true);
            b.SetParent(layer, keepWorldPosition: true);
            var time = Vector2.Distance(a.AnchoredPosition, b.AnchoredPosition) * SwapSecondsPerUnit;
            var sequence = Tweens.Sequence();
            sequence.Append(a.TweenAnchorPos(b.LocalPosition, time).SetEase(Ease.InOutQuad))
                .Join(b.TweenAnchorPos(a.LocalPosition, time).SetEase(Ease.InOutQuad))
                .Join(a.TweenRotation(-360f, time, RotateMode.FullTurn).SetRelative().SetEase(Ease.InOutQuad))
                .Join(b.TweenRotation(360f, time, RotateMode.FullTurn).SetRelative().SetEase(Ease.InOutQuad));
            sequence.OnComplete(() =>
            {
                a.SetParent(container, keepWorldPosition: true);
                b.SetParent(container, keepWorldPosition: true);
                blockA.DoubleAnimation(null);
                blockB.DoubleAnimation(() =>
                {
                    a.Rotation = 0f;
                    b.Rotation = 0f;
                    onFinish();
                });
                layer.Destroy();
            });
        });
    }

    /// <summary>Clears every block's return mark and disables the return button.</summary>
    public void ResetBlockWithReturnFlag()
    {
        Model.ClearReturnMark();
        ShowReturnMarksCleared();
    }

    /// <summary>Clears the marks of the block objects, for a drop whose model has already moved its mark on.</summary>
    private void ShowReturnMarksCleared()
    {
        BlocksGrid.ForEach(static (block, _) => block.ReturnFlag = false);
        Hud?.DisableRevertButtonUI();
    }

    /// <summary>Offers the return while a block carries the mark.</summary>
    public void SetReturnBlockAbilityIfPossible()
    {
        if (BlocksGrid.GetCellIndexOfReturnBlockIfExist() is { } cell)
        {
            var power = BlocksGrid.GetCell(cell)!.PowerNumber;
            Hud?.UpdateRevertButtonUI(power, GetBlockStyleByPowerNumber(power).tileColor);
        }
        else
        {
            Hud?.DisableRevertButtonUI();
        }
    }

    /// <summary>
    /// Takes the last dropped block back: it flies into the preview and becomes the next block, and
    /// the block after it is a new draw. The blocks it leaves behind settle before input comes back,
    /// since a swap may have moved it away from the open end of its column.
    /// </summary>
    public void ReturnBlock()
    {
        var cell = BlocksGrid.GetCellIndexOfReturnBlockIfExist() ?? throw new InvalidOperationException("Not found cell with return block !!!");
        var block = BlocksGrid.GetCell(cell)!;
        Model.MarkForReturn(cell);
        aside.CopyFrom(Model.Return());
        var power = aside.Power;
        FadeOutNextBlockPreview();
        StartRetunBlockAnimation(block.Element, () =>
        {
            BlocksGrid.ShowDestroyed(cell);
            SetNextBlock(power);
            BlocksGrid.ShowSettle(aside.GapMoves, returned ??= () => SetBusy(false));
        });
    }

    private void FadeOutNextBlockPreview()
    {
        if (nextBlock is null)
        {
            return;
        }

        var images = new List<Image>();
        nextBlock.Element.GetComponentsInChildren(images);
        foreach (var image in images)
        {
            image.TweenColor(image.Color with { A = 0f }, PreviewFadeDuration);
        }

        nextBlock.Element.GetComponentInChildren<Label>()?.Element.SetActive(false);
    }

    /// <summary>Flies the block to the next-block preview at 2000 units a second; input stays off until the caller's finish ends the work.</summary>
    public void StartRetunBlockAnimation(Element blockObj, Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(blockObj);
        ArgumentNullException.ThrowIfNull(onFinish);
        SetBusy(true);
        var target = nextBlock?.Element.WorldPosition ?? nextBlockContainer?.WorldPosition ?? blockObj.WorldPosition;
        var time = Vector2.Distance(blockObj.WorldPosition, target) / ReturnUnitsPerSecond;
        blockObj.TweenPosition(target, time).SetEase(Ease.OutQuad).OnComplete(onFinish);
    }

    /// <summary>Raises the block one power and books its value; no merge report and no turn.</summary>
    public void DoubleBlockInCell(CellIndex cellIndex)
    {
        var turn = Model.Double(cellIndex);
        if (turn.IsRefused)
        {
            throw new InvalidOperationException($"There is no block to double at {cellIndex}");
        }

        var raise = TakeRaise();
        raise.Begin(1, turnFrom: null);
        raise.Score = turn.Score;
        raise.Raise(cellIndex, turn.Power, reportMerge: false);
    }

    /// <summary>
    /// Removes the retired powers in [start, finish] and lets the blocks under the gaps settle at
    /// once, so that the next drop never meets a column with a gap. Runs no turn.
    /// </summary>
    public void RemoveEliminationBlocks(int start, int finish)
    {
        aside.CopyFrom(Model.RemoveRetired(start, finish));
        BlocksGrid.ShowRemoved(aside.Removed);
        BlocksGrid.ShowSettle(aside.GapMoves, static () => { });
    }

    /// <summary>After a removal: both previews are drawn again from the current range and a turn settles the board.</summary>
    public void HandleTurnOnBlockElimination()
    {
        SetNextBlock();
        SetNextBlock();
        HandleTurn();
    }
}
