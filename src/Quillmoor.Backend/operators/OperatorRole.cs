namespace Quillmoor.Backend;

/// <summary>What an operator of the console may do: look, change the game's data, or also manage operators.</summary>
public enum OperatorRole
{
    Viewer = 0,
    Editor = 1,
    Admin = 2,
}
