namespace Platform.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Back and forth: odd loops run backwards, so an even number of loops ends exactly where it began.</summary>
    Yoyo,

    /// <summary>Each loop adds the change once more, going on from where the last one ended; a sequence loops as with <see cref="Restart"/>.</summary>
    Incremental,
}
