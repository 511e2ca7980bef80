namespace Quillmoor;

/// <summary>
/// The player's mail to support. The subject and body carry the player's id and the version,
/// which may hold blanks, "&amp;" or "?", so both are percent-encoded: the address stays one
/// valid mailto address and the mail program shows the texts as they are.
/// </summary>
public static class SupportMail
{
    public static string Subject(string user, string version) => "Player ID: " + user + " " + version;

    public static string Body(string user, string version) => "Message from player: " + user + " Build " + version;

    public static string Address(string supportMailAddress, string user, string version) =>
        "mailto:" + supportMailAddress
        + "?subject=" + Uri.EscapeDataString(Subject(user, version))
        + "&body=" + Uri.EscapeDataString(Body(user, version));
}
