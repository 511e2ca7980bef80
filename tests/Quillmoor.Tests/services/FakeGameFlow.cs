/*
 * Keeps the high score, diamonds and refresh count in memory and hands out a fixed profile, so
 * that tests can compare what the client sends with known values.
 */
using Platform.UI;

namespace Quillmoor.Tests.Services;

/// <summary>Stands in for the game flow controller and the profile popup: records what the backend client does to them.</summary>
internal sealed class FakeGameFlow : Component, IBackendGameFlow, IProfilePopupView
{
    public const string ProfileJson = "{\"Diamonds\":500,\"PFUsername\":\"Guest1234567890\"}";

    public double HighScore { get; set; }
    public List<double> HighScoresSet { get; } = [];
    public int Refreshes { get; private set; }

    /// <summary>
    /// The client writes through the interface and is recorded; a test that sets the public
    /// property is not, so its setup stays out of HighScoresSet.
    /// </summary>
    double IBackendGameFlow.HighScore
    {
        get => HighScore;
        set
        {
            HighScoresSet.Add(value);
            HighScore = value;
        }
    }

    public string GetProfileJson() => ProfileJson;

    /// <summary>
    /// The fixed time makes repeated calls give equal text while the values are unchanged.
    /// </summary>
    public string GetJsonForPlayFabSave() =>
        new PlayerDataSnapshot(Diamonds, HighScore, 56, new int[7, 5], false, 8).ToJson(new DateTime(2024, 5, 1, 10, 20, 30, DateTimeKind.Utc));

    public void UpdateData() => Refreshes++;

    public List<int> DiamondsSet { get; } = [];

    public int Diamonds { get; private set; } = 150;

    public void SetDiamonds(int balance)
    {
        DiamondsSet.Add(balance);
        Diamonds = balance;
    }
}
