namespace Quillmoor.Contracts;

/// <summary>What the server accepts, so the client can say so before it sends.</summary>
public static class Limits
{
    public const int MinUsername = 3;
    public const int MaxUsername = 20;
    public const int MinPassword = 6;
    public const int MaxPassword = 100;
    public const int MaxEmail = 254;

    /// <summary>Display names and social names, counted in Unicode scalar values after trimming.</summary>
    public const int MinDisplayName = 3;
    public const int MaxDisplayName = 25;

    /// <summary>Names of events and objects.</summary>
    public const int MaxName = 64;

    /// <summary>JSON text of an event or an object, in characters.</summary>
    public const int MaxJsonLength = 64 * 1024;

    public const int MaxObjectsPerCall = 16;

    /// <summary>The most inputs of a dealt game sent in one batch.</summary>
    public const int MaxInputsPerBatch = 1000;
}
