namespace Quillmoor;

/// <summary>What the content readers share: the tag their log lines start with.</summary>
internal static class ContentJson
{
    public const string Tag = "[GameContent] ";
}
