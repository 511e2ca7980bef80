namespace Quillmoor.Backend;

/// <summary>Who a message to players is for.</summary>
public enum MessageTarget
{
    All = 0,
    Player = 1,
    Group = 2,
}
