using Fernhollow;

namespace Quillmoor;

/// <summary>A block of <see cref="Power"/> settling from one cell up its column to another.</summary>
public readonly record struct SettleMove(CellIndex From, CellIndex To, int Power);
