namespace Platform.Tweening;

/// <summary>How a rotation tween gets from its start angle to its end angle.</summary>
public enum RotateMode
{
    /// <summary>The short way round, never more than half a turn; a relative turn is always taken as given.</summary>
    Shortest,

    /// <summary>The literal difference, so 0 to 360 is one full turn.</summary>
    FullTurn,
}
