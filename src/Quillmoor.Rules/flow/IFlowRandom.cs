namespace Quillmoor;

/// <summary>The random numbers the next blocks are drawn with.</summary>
public interface IFlowRandom
{
    /// <summary>A number from <paramref name="min"/> up to, but not including, <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    int Range(int min, int max);
}
