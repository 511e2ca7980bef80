namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Data folders prepared for a run of the real game.</summary>
internal static class GameData
{
    /// <summary>The player has answered the consent form in an earlier run, so none is shown.</summary>
    public static void AnswerConsent(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Platform.Sdk.Consent.LocalConsentProvider.FileName), "{\"status\":\"PERSONALIZED\"}");
    }
}
