namespace Quillmoor;

/// <summary>One row of the blocks range file: at level <see cref="Num"/> next blocks come from <see cref="Start"/> to <see cref="Finish"/>.</summary>
public sealed record BlocksRangeRow(int Num, int Start, int Finish);
