namespace Quillmoor.Play;

/// <summary>The day's par: the score the look-ahead bot makes on the day's seed under the day's rules, the same wherever it is played.</summary>
public static class DailyPar
{
    public static double Score(GameBalance balance, ulong seed) =>
        new SimGame(balance, BotKind.LookAhead).Play(0, seed, fairPlay: DailyChallenge.Rules()).Score;
}
