namespace Quillmoor.Backend;

/// <summary>What a batch adds to one row of a <see cref="CountTable"/>: the row's key and the amounts, in the table's order.</summary>
public sealed record CountRow(object[] Key, long[] Adds);
