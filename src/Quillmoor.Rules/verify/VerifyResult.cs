namespace Quillmoor;

/// <summary>
/// What the verifier made of a batch of inputs: all played (<see cref="VerifyRefusal.NONE"/>), or
/// the refusal of the input at <see cref="Index"/> (its place in the batch) with a message that
/// names it; a refused batch changes nothing.
/// </summary>
public readonly record struct VerifyResult(VerifyRefusal Refusal, int Index, string Message)
{
    public static readonly VerifyResult Played = new(VerifyRefusal.NONE, -1, string.Empty);

    public bool IsRefused => Refusal != VerifyRefusal.NONE;

    public override string ToString() => IsRefused ? $"{Refusal} at input {Index}: {Message}" : "played";
}
