using System.Numerics;

namespace Quillmoor;

/// <summary>"game_over": the score and the high score, and the button that starts a new game (the popup's only button, so the first it finds).</summary>
internal static class GameOverPopupLayout
{
    public const string PlayButtonName = "GameOverPlayButton";

    public static GameOverPopup Build()
    {
        var shell = PopupShell.Create("GameOverPopup", 920f, "Game Over");
        var popup = shell.Attach<GameOverPopup>();
        var y = shell.BelowTitle - 30f;
        PopupWidgets.Line(shell, "ScoreCaption", "Score", Theme.BodySize, y);
        PopupWidgets.OneLine(PopupWidgets.Line(shell, GameOverPopup.ScoreValueName, "0", 110f, y - 100f, Theme.Text)).Bold = true;
        PopupWidgets.Line(shell, "HighScoreCaption", "Best", Theme.BodySize, y - 220f);
        PopupWidgets.OneLine(PopupWidgets.Line(shell, GameOverPopup.HighScoreValueName, "0", 72f, y - 300f, Theme.Gold)).Bold = true;
        var play = PopupWidgets.Action(shell.Card, PlayButtonName, "New Game", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -shell.Top + 150f), () => GameController.Instance?.OnPlayNewGameButtonClick(), "play");

        // the game is over: there is nothing to go back to, so Escape does nothing here
        shell.Keys(play);
        return popup;
    }
}
