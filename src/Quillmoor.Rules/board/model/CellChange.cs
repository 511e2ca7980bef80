using Fernhollow;

namespace Quillmoor;

/// <summary>One report of a cell's new contents: its power, 0 for an emptied cell.</summary>
public readonly record struct CellChange(CellIndex Cell, int Power);
