/*
 * Starts a game, calls one of its service-facing members, then reads the result where it ends up:
 * the recorded event list, the JSON for the backend, the HUD or save.json. Most tests use
 * GameFixture, whose callback edits the player's record. The shipped content test instead builds a
 * bare GameController in a headless host, so that it reads the real settings and ranges and not
 * the test content.
 */
using Fernhollow;
using Newtonsoft.Json.Linq;

namespace Quillmoor.Tests.Game;

/// <summary>What the game flow gives the services and keeps for the player: analytics, backend data, switches, content.</summary>
public class ServicesAndSettingsTests
{
    [Fact]
    public void ACommonEventGoesToAttributionThenTheSocialNetworkThenAnalytics()
    {
        using var game = new GameFixture();
        // Drops what was heard so far, because the assertion compares the whole list and its
        // order.
        game.Events.Heard.Clear();

        game.Game.LogCommonEvent("hammer_applied", new Dictionary<string, object> { ["level"] = 9 });

        Assert.Equal(["attribution:hammer_applied", "social:hammer_applied", "analytics:hammer_applied"], game.Events.Heard);
    }

    /// <summary>
    /// The grid text is written top row first and the top row is row 6, so the 3 is found at
    /// Board[6][0] and the JSON's board begins with an empty row 0. Opening up to level 10 adds
    /// powers 9 and 10, which gives Lvl 10. The prefix check also pins how doubles are written,
    /// such as 500.0.
    /// </summary>
    [Fact]
    public void TheBackendPlayerDataHoldsTheBalanceScoresBoardContinueAndOpenedCountInOrder()
    {
        using var game = new GameFixture(record =>
        {
            record.HighScore = 2048;
            record.BoardData!.blockGrid = TestContent.Grid("3 . . . 5");
            record.BoardData.score = 96;
            record.BoardData.continuum = true;
            TestContent.Open(record.BoardData, 10);
        });

        var text = game.Game.GetJsonForPlayFabSave();

        Assert.StartsWith("{\"Diamonds\":500.0,\"HScores\":2048.0,\"Scores\":96.0,\"Board\":[[0,0,0,0,0],", text, StringComparison.Ordinal);
        var json = JObject.Parse(text);
        Assert.Equal(["Diamonds", "HScores", "Scores", "Board", "SDate", "Con", "Lvl"], json.Properties().Select(p => p.Name));
        Assert.Equal(3, (int)json["Board"]![6]![0]!);
        Assert.True((bool)json["Con"]!);
        Assert.Equal(10, (int)json["Lvl"]!);
        Assert.Equal(500.0, game.Game.GetDiamondsAmount());
    }

    [Fact]
    public void TheProfileTextForTheBackendIsTheSaveFileWithoutThePassword()
    {
        using var game = new GameFixture();
        // A recognisable value is set first, so its absence from the text means it was left out
        // and not merely empty.
        game.Profile.PFPassword = "secret-pass-123";

        var text = game.Game.GetProfileJson();

        Assert.Equal(game.Profile.GetJson(), text);
        Assert.DoesNotContain("secret-pass-123", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Looks the flow up by its interface, as a component in the world, and sets the score through
    /// that interface. The one assignment must both raise HighScoreChange and rewrite the HUD text.
    /// </summary>
    [Fact]
    public void TheBackendClientFindsTheGameFlowAndItsHighScoreRaisesTheChange()
    {
        using var game = new GameFixture();
        var heard = 0.0;
        game.Game.HighScoreChange += (result, _) => heard = result;

        var flow = game.Host.World.FindComponent<IBackendGameFlow>(includeInactive: true);
        flow!.HighScore = 4096;

        Assert.Same(game.Game, flow);
        Assert.Equal(4096, heard);
        Assert.Equal(ScoresHelper.GetScoreText(4096), game.Hud.highScore!.Text);
    }

    [Fact]
    public void TheRatingAnswerIsRememberedAndSaved()
    {
        // Starts from false, so a true in the file can only come from the call below.
        using var game = new GameFixture(record => record.RateUsCompleted = false);

        game.Game.RateUsComplete();

        Assert.True((bool)JObject.Parse(game.Host.World.Files.ReadText("save.json"))["RateUsCompleted"]!);
    }

    [Theory]
    [InlineData(SoundType.Music, "EnableMusic")]
    [InlineData(SoundType.SoundEffect, "EnableSoundfx")]
    public void TheSoundManagersSwitchesAreKeptInTheProfileAndSaved(SoundType type, string member)
    {
        using var game = new GameFixture();

        game.Sounds.SetSoundTypeOnOff(type, false);

        Assert.False(type == SoundType.Music ? game.Game.EnableMusic : game.Game.EnableSoundFX);
        Assert.False((bool)JObject.Parse(game.Host.World.Files.ReadText("save.json"))[member]!);
        // With effects off, opening a popup must not leave a sound_open_popup child under the
        // sound manager. The music row skips this, as its switch does not concern that sound.
        if (type == SoundType.SoundEffect)
        {
            game.Game.ShowPopup(PopupIds.Settings);
            Assert.DoesNotContain(game.Sounds.Element.Children, c => c.Name == "sound_open_popup");
        }
    }

    [Fact]
    public void TheShippedContentGivesTheSettingsAndARowForEveryLevel()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        var element = new Platform.UI.Element("GameController");
        var game = element.AddComponent<GameController>();
        element.SetParent(host.Root);
        var settings = GameContent.Shipped.LoadGameSettings();

        game.UseContent(GameContent.Shipped);
        game.ParseBlocksRangeFile();

        Assert.Equal(settings.AppVersion, game.AppVersion);
        Assert.Equal(settings.DiamondsCostPerHammer, game.diamondsCostPerHammer);
        Assert.Equal(settings.DiamondsCostPerSwap, game.diamondsCostPerSwap);
        Assert.Equal(settings.DiamondsCostPerReturnBlock, game.diamondsCostPerReturnBlock);
        // The second argument of Range is a count: 113 levels from 8 end at 120, the last level
        // the loop below selects.
        Assert.Equal(Enumerable.Range(8, 113), game.BlocksRanges.Select(r => r[GameController.NumKey]));
        for (var level = 8; level <= 120; level++)
        {
            game.SetBlocksPowerRange(level);
            Assert.Equal(level, game.BlocksRange![GameController.NumKey]);
        }

        Assert.DoesNotContain(host.LogLines.Lines, l => l.Message.StartsWith("[GameController]", StringComparison.Ordinal));
    }
}
