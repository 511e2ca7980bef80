namespace Quillmoor;

/// <summary>A replay file that cannot be read: missing, not JSON, of another version, or with a broken member; the message says which.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException()
    {
    }

    public ReplayFileException(string message)
        : base(message)
    {
    }

    public ReplayFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
