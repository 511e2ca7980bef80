namespace Platform.Input;

/// <summary>How the mouse pointer should look: a hand tells the player that a click does something.</summary>
public enum PointerCursor
{
    Arrow,
    Hand,
}
