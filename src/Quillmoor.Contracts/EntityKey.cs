namespace Quillmoor.Contracts;

/// <summary>The key of a player's entity: its id (the player id) and its type.</summary>
public sealed record EntityKey(string Id, string Type)
{
    /// <summary>The type of every player's entity.</summary>
    public const string PlayerType = "title_player_account";
}
