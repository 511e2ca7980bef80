using System.Globalization;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// After a sign-in on a machine whose progress is not the account's: both side by side (best
/// score, diamonds, level and date), and the player keeps one; the other goes to a backup file.
/// </summary>
public sealed class ProgressChoicePopup : Popup
{
    internal readonly ProgressColumn device = new();
    internal readonly ProgressColumn account = new();

    /// <summary>The side shown in a column, as its texts: best score, diamonds, level and date.</summary>
    public static (string Best, string Diamonds, string Level, string Date) Texts(ProgressSummary progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        return (
            "Best " + progress.BestScore.ToString("N0", CultureInfo.InvariantCulture),
            progress.Diamonds.ToString("N0", CultureInfo.InvariantCulture),
            "Level " + progress.Level.ToString(CultureInfo.InvariantCulture),
            progress.WrittenAt is { } at ? at.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture) + " UTC" : "No date");
    }

    public void OnKeepThisDevice() => Choose(true);

    public void OnKeepTheAccount() => Choose(false);

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        if (inData.ElementAtOrDefault(0) is ProgressChoice choice)
        {
            device.Show(choice.Device);
            account.Show(choice.Account);
        }
        else
        {
            Log.Error("[PopupController] the progress choice was opened without the two progresses");
        }
    }

    private void Choose(bool keepThisDevice)
    {
        Hide(false);
        PlayFabManager.In(World)?.ChooseProgress(keepThisDevice);
    }

    /// <summary>The labels of one side.</summary>
    internal sealed class ProgressColumn
    {
        public Label? Best { get; set; }
        public Label? Diamonds { get; set; }
        public Label? Level { get; set; }
        public Label? Date { get; set; }

        public void Show(ProgressSummary progress)
        {
            var (best, diamonds, level, date) = Texts(progress);
            Best?.Text = best;
            Diamonds?.Text = diamonds;
            Level?.Text = level;
            Date?.Text = date;
        }
    }
}
