namespace Quillmoor;

/// <summary>Passes the game flow's next-block powers on to the board and writes each one into the recording.</summary>
internal sealed class RecordingDraws(IBoardGameFlow flow, ReplayRecorder recorder) : IBoardGameFlow
{
    public IBoardGameFlow Flow => flow;

    public int GetNextBlockPower()
    {
        var power = flow.GetNextBlockPower();
        recorder.Draw(power);
        return power;
    }

    public void ChangeScoreValueBy(double value) => flow.ChangeScoreValueBy(value);

    public void OnCancelHammerButtonClick() => flow.OnCancelHammerButtonClick();
}
