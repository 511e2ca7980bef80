namespace Quillmoor.Sim.Flow;

/// <summary>A popup the game flow opened and the player has to answer; <see cref="Value"/> is its price or reward, <see cref="Power"/> its block.</summary>
internal readonly record struct SimPopup(string Id, int Value, int Power);
