using System.Globalization;
using System.Security.Cryptography;

namespace Quillmoor.Backend;

/// <summary>
/// Games the server deals and verifies: a dealt game's seed comes from here, its inputs are played
/// again with the rules as they come (each batch costs its own inputs: the verifier of an open
/// game stays in memory), and only the score computed here is ranked, within the moment of the
/// batch that reached it. A game the rules refuse is refused for good and its score withdrawn.
/// </summary>
public sealed class Games
{
    private const string HighScore = StatisticNames.HighScoreLog2;

    private readonly BackendCore core;

    internal Games(BackendCore core)
    {
        this.core = core;
    }

    /// <summary>How many open games are in memory now, and the most there may be.</summary>
    public (int Open, int Cap) OpenGameCount => (core.OpenGames.Count, core.OpenGames.Cap);

    /// <summary>A new game for the player: an unguessable id and a seed from a cryptographic source, valid until its ticket expires.</summary>
    public async Task<DealtGame> DealAsync(string playerId, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var now = core.Now;
        var dayStart = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        var game = new NewGame(NewGameId(), player, BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)), now.ToUnixTimeMilliseconds(), (now + core.Options.GameTicketLifetime).ToUnixTimeMilliseconds());
        var outcome = (await core.Deals.SubmitAsync([new GameDeal(game, dayStart.ToUnixTimeMilliseconds(), core.Options.DailyGameLimit)]).ConfigureAwait(false))[0];
        if (outcome == DealOutcome.NoSuchPlayer)
        {
            throw new BackendException(BackendErrorCode.AccountNotFound, "No player has that id.");
        }

        if (outcome == DealOutcome.OverDailyLimit)
        {
            throw new BackendException(
                BackendErrorCode.GameTicketsExhausted,
                $"A player is dealt at most {core.Options.DailyGameLimit} games a day (UTC); more can be dealt after midnight.",
                dayStart.AddDays(1) - now);
        }

        return new DealtGame(game.GameId, game.Seed.ToString(CultureInfo.InvariantCulture), DateTimeOffset.FromUnixTimeMilliseconds(game.IssuedAt), DateTimeOffset.FromUnixTimeMilliseconds(game.ExpiresAt));
    }

    /// <summary>
    /// The day's game for the player: the same seed for every player of the UTC day, made from the
    /// server's secret. The player's first of the day is the ranked attempt, answered again while
    /// it is open; after it each deal is a practice game, never ranked; with
    /// <paramref name="rankedOnly"/> a used attempt is refused with <see cref="BackendErrorCode.DailyAttemptUsed"/>.
    /// </summary>
    public async Task<DealtGame> DealDailyAsync(string playerId, bool rankedOnly = false, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var now = core.Now;
        var day = DailyChallenge.DayOf(now);
        var end = DailyChallenge.EndOf(day);
        var game = new NewGame(NewGameId(), player, core.DailySeed(day), now.ToUnixTimeMilliseconds(), (end + core.Options.DailyGrace).ToUnixTimeMilliseconds());
        var deal = await core.Store.DealDailyAsync(game, day.DayNumber, rankedOnly, core.Options.DailyGameLimit, cancellationToken).ConfigureAwait(false);
        var dealt = deal.Outcome switch
        {
            DailyDealOutcome.Dealt or DailyDealOutcome.Resumed => deal.Game!,
            DailyDealOutcome.AttemptUsed => throw new BackendException(
                BackendErrorCode.DailyAttemptUsed,
                $"Your ranked attempt of {DailyChallenge.Format(day)} is used: one a day counts, and further plays of the day are practice (deal without 'ranked')."),
            _ => throw new BackendException(
                BackendErrorCode.GameTicketsExhausted,
                $"A player is dealt at most {core.Options.DailyGameLimit} practice games of the day; the next day's game comes at midnight (UTC).",
                end - now),
        };

        return new DealtGame(dealt.GameId, dealt.Seed.ToString(CultureInfo.InvariantCulture), DateTimeOffset.FromUnixTimeMilliseconds(dealt.IssuedAt), DateTimeOffset.FromUnixTimeMilliseconds(dealt.ExpiresAt), DailyChallenge.Format(day), deal.Practice);
    }

    /// <summary>
    /// Plays a batch of the game's inputs from index <paramref name="from"/> on and ranks what it
    /// computed. Inputs held already are compared, not played: a batch sent again is answered the
    /// same and counted once.
    /// </summary>
    public async Task<GameProgress> AppendInputsAsync(string playerId, string gameId, int from, int? startingDiamonds, IReadOnlyList<long[]?> inputs, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        ArgumentNullException.ThrowIfNull(inputs);
        var batch = ReadInputs(inputs);
        if (from < 0)
        {
            throw BackendException.InvalidParams("'from' must be 0 or more.");
        }

        if (from > 0 && startingDiamonds is not null)
        {
            throw BackendException.InvalidParams("'startingDiamonds' goes with the game's first batch only (from = 0).");
        }

        if (startingDiamonds is < 0)
        {
            throw BackendException.InvalidParams("'startingDiamonds' must be 0 or more.");
        }

        for (var attempt = 0; ; attempt++)
        {
            var game = await OpenAsync(player, gameId, cancellationToken).ConfigureAwait(false);
            await game.Gate.WaitAsync(cancellationToken).ConfigureAwait(false);
            try
            {
                if (game.Retired)
                {
                    // refused meanwhile, or played on elsewhere: read it again from the store
                    if (attempt < 2)
                    {
                        continue;
                    }

                    throw new BackendException(BackendErrorCode.ServiceUnavailable, "The game is being played from elsewhere; try again shortly.", TimeSpan.FromSeconds(1));
                }

                var progress = await AppendAsync(game, from, startingDiamonds, batch, cancellationToken).ConfigureAwait(false);
                if (progress is not null)
                {
                    return progress;
                }
            }
            finally
            {
                game.Gate.Release();
            }
        }
    }

    /// <summary>
    /// The replay file (JSON) of a dealt game: of a ranked game to anyone, of any other game to its
    /// owner only; to anyone else there is no such game.
    /// </summary>
    public async Task<string> GetReplayAsync(string playerId, string gameId, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var stored = await FindAsync(gameId, cancellationToken).ConfigureAwait(false);
        if (stored is null || (stored.PlayerId != player && !stored.Ranked && !await OpenToOthersAsync(stored, player, cancellationToken).ConfigureAwait(false)))
        {
            throw NotFound();
        }

        if (stored.StartingDiamonds is not { } diamonds || stored.InputCount == 0)
        {
            throw new BackendException(BackendErrorCode.GameNotFound, "The game has not been started: it has no replay yet.");
        }

        var verifier = GameVerifier.FromPackedInputs(core.Balance, RulesOf(stored.DailyDay, diamonds), stored.Seed, stored.Inputs, core.Ranges);
        return ReplayFile.ToJson(verifier.ToReplay("server"));
    }

    /// <summary>
    /// Whether another player may watch a game of the day's board: once the day is over, or once
    /// the watcher's own attempt of that day is, since watching the leader's game while one can
    /// still play the same blocks would be playing it.
    /// </summary>
    internal async Task<bool> OpenToOthersAsync(StoredGame stored, long watcher, CancellationToken cancellationToken)
    {
        if (stored is not { DailyDay: { } day, Practice: false, Refused: false })
        {
            return false;
        }

        return DailyBoards.IsClosed(core, DateOnly.FromDayNumber(day))
            || await core.Store.DailyStandingAsync(day, watcher, cancellationToken).ConfigureAwait(false) is { Over: true };
    }

    /// <summary>
    /// A verified game of <paramref name="value"/> for the player, without inputs, ranked as one
    /// would be or (<paramref name="rank"/> false) left for the statistic route to rank: for tests
    /// of ranking, never reachable from outside.
    /// </summary>
    internal async Task<string> SeedVerifiedAsync(string playerId, int value, bool rank = true, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var dealt = await DealAsync(playerId, cancellationToken).ConfigureAwait(false);
        await core.Store.SaveProgressAsync([new GameProgressWrite(dealt.GameId, 0, 0, new byte[8], 1, HighScoreLog2.Decode(value), value, 1, 0, false, core.NowMs)], cancellationToken).ConfigureAwait(false);
        if (rank)
        {
            await RankAsync(player, dealt.GameId, value).ConfigureAwait(false);
        }

        return dealt.GameId;
    }

    private static BackendException NotFound() => new(BackendErrorCode.GameNotFound, "No game of yours has that id.");

    private static string NewGameId() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool IsGameId(string? id) => id is { Length: 22 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static GameInput[] ReadInputs(IReadOnlyList<long[]?> inputs)
    {
        if (inputs.Count > Limits.MaxInputsPerBatch)
        {
            throw new BackendException(BackendErrorCode.InvalidParams, $"Send at most {Limits.MaxInputsPerBatch} inputs in one batch.");
        }

        var batch = new GameInput[inputs.Count];
        for (var k = 0; k < batch.Length; k++)
        {
            if (inputs[k] is not { } wire)
            {
                throw BackendException.InvalidParams($"inputs[{k}] is missing.");
            }

            if (!GameInput.TryFromWire(wire, out batch[k], out var error))
            {
                throw BackendException.InvalidParams($"inputs[{k}] is not an input: {error}.");
            }
        }

        return batch;
    }

    private async Task<StoredGame?> FindAsync(string gameId, CancellationToken cancellationToken) =>
        IsGameId(gameId) ? await core.Store.FindGameAsync(gameId, cancellationToken).ConfigureAwait(false) : null;

    /// <summary>The player's open game, from memory or played again from the store.</summary>
    private async Task<OpenGame> OpenAsync(long player, string gameId, CancellationToken cancellationToken)
    {
        if (IsGameId(gameId) && core.OpenGames.Get(gameId) is { Retired: false } open)
        {
            if (open.PlayerId == player)
            {
                return open;
            }

            // a guest joined into a signed-in player took its games along: the store says whose it is now
            var moved = await FindAsync(gameId, cancellationToken).ConfigureAwait(false);
            if (moved is null || moved.PlayerId != player)
            {
                throw NotFound();
            }

            core.OpenGames.Remove(open);
        }

        var stored = await FindAsync(gameId, cancellationToken).ConfigureAwait(false);
        if (stored is null || stored.PlayerId != player)
        {
            throw NotFound();
        }

        if (stored.Refused)
        {
            throw new BackendException(BackendErrorCode.GameRefused, $"The game was refused ({stored.Refusal}); nothing more of it is played.");
        }

        var verifier = stored.StartingDiamonds is { } diamonds && stored.InputCount > 0
            ? GameVerifier.FromPackedInputs(core.Balance, RulesOf(stored.DailyDay, diamonds), stored.Seed, stored.Inputs, core.Ranges)
            : null;
        return core.OpenGames.Add(new OpenGame(stored, verifier));
    }

    /// <summary>The day's game has one allowance and no videos for all; any other game its own allowance.</summary>
    private static FairPlayRules RulesOf(int? dailyDay, int startingDiamonds) => dailyDay is null ? new(startingDiamonds) : DailyChallenge.Rules();

    /// <summary>The batch played on the open game; null when the store holds other inputs of it than memory (the game is read again).</summary>
    private async Task<GameProgress?> AppendAsync(OpenGame game, int from, int? startingDiamonds, GameInput[] batch, CancellationToken cancellationToken)
    {
        var held = game.InputCount;
        if (from > held)
        {
            throw new BackendException(BackendErrorCode.GameInputsConflict, $"The game holds {held} inputs: the next batch starts at {held}, not {from}.");
        }

        if (game.DailyDay is { } dailyDay && core.NowMs > game.ExpiresAt)
        {
            throw new BackendException(BackendErrorCode.GameExpired, $"The day's game of {DailyChallenge.Format(DateOnly.FromDayNumber(dailyDay))} is over: its board closed at the day's end.");
        }

        if (held == 0 && core.NowMs > game.ExpiresAt)
        {
            throw new BackendException(BackendErrorCode.GameExpired, "The game's ticket expired before it was started; deal another.");
        }

        if (game.DailyDay is not null && startingDiamonds is { } brought && brought != DailyChallenge.Allowance)
        {
            throw BackendException.InvalidParams($"The day's game starts with {DailyChallenge.Allowance} diamonds for every player, not {brought}: leave 'startingDiamonds' out.");
        }

        var verifier = game.Verifier;
        if (from == 0 && held > 0 && startingDiamonds is { } asked && asked != game.StartingDiamonds)
        {
            throw new BackendException(BackendErrorCode.GameInputsConflict, $"The game started with {game.StartingDiamonds} diamonds, not {asked}.");
        }

        for (var k = from; k < held && k - from < batch.Length; k++)
        {
            if (verifier!.InputAt(k) != batch[k - from])
            {
                throw new BackendException(BackendErrorCode.GameInputsConflict, $"Input {k} differs from the one the game holds: the game holds {held} inputs.");
            }
        }

        var fresh = new ArraySegment<GameInput>(batch, Math.Min(batch.Length, held - from), Math.Max(0, batch.Length - (held - from)));
        if (fresh.Count == 0)
        {
            // a batch sent again after an answer that was lost: ranking it again does nothing when
            // it was ranked, and ranks it when the store went away between its save and its ranking
            if (ValueOf(game.Verifier) is var stored and > 0)
            {
                game.Ranked = await RankAnyAsync(game, stored).ConfigureAwait(false) || game.Ranked;
            }

            return Answer(game);
        }

        if (verifier is null)
        {
            var diamonds = game.DailyDay is null ? startingDiamonds ?? 0 : DailyChallenge.Allowance;
            if (diamonds > core.Options.MaxStartingDiamonds || diamonds > FairPlayRules.MaxAllowance)
            {
                await RefuseAsync(game, $"STARTING_DIAMONDS_OVER_CAP: {diamonds} diamonds, more than the {core.Options.MaxStartingDiamonds} a game may bring").ConfigureAwait(false);
            }

            verifier = new GameVerifier(core.Balance, RulesOf(game.DailyDay, diamonds), game.Seed, core.Ranges);
            game.StartingDiamonds = diamonds;
        }

        var result = verifier.Append(fresh);
        if (result.IsRefused)
        {
            if (game.Verifier is null)
            {
                game.StartingDiamonds = null;
            }

            await RefuseAsync(game, $"{result.Refusal} at input {held + result.Index}: {result.Message}").ConfigureAwait(false);
        }

        core.CountBatch();
        var score = verifier.Score;
        var value = ValueOf(verifier);
        // a game of the day proves nothing for the all-time board (its seed is known to all that
        // day): its row keeps no value there, and its value goes on its day's board alone
        var write = new GameProgressWrite(game.GameId, game.StartingDiamonds, held, verifier.PackInputs(held), verifier.InputCount, score, game.DailyDay is null ? value : 0, verifier.Level, verifier.Drops, verifier.Finished, core.NowMs);
        game.Verifier = verifier;
        bool saved;
        try
        {
            saved = (await core.Progress.SubmitAsync([write]).ConfigureAwait(false))[0];
        }
        catch
        {
            // memory has played a batch the store does not hold: the game is read again from the store
            game.Retired = true;
            core.OpenGames.Remove(game);
            throw;
        }

        if (!saved)
        {
            // another instance played on this game: what memory holds is stale
            game.Retired = true;
            core.OpenGames.Remove(game);
            return null;
        }

        if (verifier.Finished)
        {
            // nothing follows a game's end: it need not stay in memory
            core.OpenGames.Remove(game);
        }

        if (value > 0)
        {
            game.Ranked = await RankAnyAsync(game, value).ConfigureAwait(false) || game.Ranked;
        }

        return Answer(game);
    }

    /// <summary>Ranks the game's value on its board: the all-time one, or its day's for the day's ranked attempt; a practice game never.</summary>
    private async Task<bool> RankAnyAsync(OpenGame game, int value)
    {
        if (game.DailyDay is not { } day)
        {
            return await RankAsync(game.PlayerId, game.GameId, value).ConfigureAwait(false);
        }

        if (game.Practice)
        {
            return false;
        }

        await core.Store.RankDailyAsync(day, game.PlayerId, game.GameId, value, core.NowMs, CancellationToken.None).ConfigureAwait(false);
        return true;
    }

    /// <summary>Submits the game's value on the leaderboard path when it beats the player's; true when it is now the ranked one.</summary>
    private async Task<bool> RankAsync(long player, string gameId, int value)
    {
        var indexed = await core.Index.GetAsync(HighScore, player, CancellationToken.None).ConfigureAwait(false);
        if (indexed is { } current && value < current.Value)
        {
            return false;
        }

        if (indexed is { } equal && value == equal.Value)
        {
            return await RankFirstToReachAsync(player, gameId, value).ConfigureAwait(false);
        }

        // an improving write marks its game as the ranked one in the submit's own transaction
        var outcome = (await core.Batcher.SubmitAsync([new SubmitWrite(player, HighScore, value, RankedGame: gameId)]).ConfigureAwait(false))[0];
        core.CountSubmit(outcome.Improved);
        if (!outcome.Improved)
        {
            // an equal value of the statistic route may have come first in the same batch
            return outcome.Value == value && await RankFirstToReachAsync(player, gameId, value).ConfigureAwait(false);
        }

        return true;
    }

    /// <summary>
    /// The statistic route takes only what a verified game reached, so an equal value that came in
    /// by it stands for a verified game: the first game to reach the value is the ranked one.
    /// </summary>
    private async Task<bool> RankFirstToReachAsync(long player, string gameId, int value)
    {
        var best = await core.Store.BestVerifiedAsync(player, CancellationToken.None).ConfigureAwait(false);
        if (best is not { } first || first.Value != value)
        {
            return false;
        }

        await core.Store.SetRankedGameAsync(player, first.GameId, CancellationToken.None).ConfigureAwait(false);
        return first.GameId == gameId;
    }

    /// <summary>Refuses the game for good; when its score was the one ranked, the player's best falls back to their other verified games.</summary>
    private async Task RefuseAsync(OpenGame game, string reason)
    {
        game.Retired = true;
        core.OpenGames.Remove(game);
        var ranked = await core.Store.GetRankedGamesAsync([game.PlayerId], CancellationToken.None).ConfigureAwait(false);
        await core.Store.RefuseGameAsync(game.GameId, reason, core.NowMs, CancellationToken.None).ConfigureAwait(false);
        if (game.DailyDay is { } day && !game.Practice)
        {
            await core.Store.RefuseDailyAsync(day, game.PlayerId, game.GameId, CancellationToken.None).ConfigureAwait(false);
        }

        if (ranked.TryGetValue(game.PlayerId, out var rankedGame) && rankedGame == game.GameId)
        {
            var best = await core.Store.BestVerifiedAsync(game.PlayerId, CancellationToken.None).ConfigureAwait(false);
            var row = await core.Store.ReplaceStatisticAsync(game.PlayerId, HighScore, best?.Value, core.NowMs, CancellationToken.None).ConfigureAwait(false);
            await core.Index.ReplaceAsync(HighScore, game.PlayerId, row?.Value, row?.Sequence ?? 0, CancellationToken.None).ConfigureAwait(false);
            await core.Store.SetRankedGameAsync(game.PlayerId, best?.GameId, CancellationToken.None).ConfigureAwait(false);
        }

        throw new BackendException(BackendErrorCode.GameRefused, $"The game is refused: {reason}. Nothing of it is ranked.");
    }

    private static int ValueOf(GameVerifier? verifier) => Math.Clamp(HighScoreLog2.Encode(verifier?.Score ?? 0), 0, StatisticNames.MaxValue);

    private static GameProgress Answer(OpenGame game)
    {
        var v = game.Verifier;
        var day = game.DailyDay is { } number ? DailyChallenge.Format(DateOnly.FromDayNumber(number)) : null;
        return new GameProgress(game.GameId, v?.InputCount ?? 0, v?.Score ?? 0, v?.Level ?? 0, v?.Drops ?? 0, v?.Finished ?? false, game.Ranked, day, day is null ? null : game.Practice);
    }
}
