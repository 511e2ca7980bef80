namespace Quillmoor.Contracts;

/// <summary>The entity objects the game writes.</summary>
public static class ObjectNames
{
    /// <summary>The player's game state, as the game saves it.</summary>
    public const string PlayerData = "PlayerData";
}
