using System.Globalization;
using Platform.Device;
using Platform.Sdk.Backend;
using Platform.UI;
using BackendErrorCode = Quillmoor.Contracts.BackendErrorCode;
using Limits = Quillmoor.Contracts.Limits;

namespace Quillmoor;

/// <summary>
/// Ranked games: the game keeps a few games dealt by the server at hand (fetched while signed in,
/// kept in the data folder, so a game started while the network is down still counts), starts
/// each new game with one when it has one, and sends that game's inputs to the server as they
/// are played, from a queue in the data folder that outlives the game: a batch at least at
/// every new level, every new best and the game's end. The server plays the inputs again and
/// ranks what it computed. Nothing here waits for the server: every request runs away from the
/// game thread and answers in a later frame; a request the network failed is tried again later,
/// ever less often; a game the server refuses is dropped and the game plays on unranked.
/// </summary>
public sealed class DealtGames : Component, IDealtGameStart
{
    /// <summary>How many unsent inputs make a batch without waiting for a new record.</summary>
    public const int BatchInputs = 50;

    /// <summary>How long, in seconds of play, inputs wait before they go without a new record.</summary>
    public const float BatchSeconds = 10f;

    /// <summary>How long, in seconds, the game waits after the server said no more games are dealt today.</summary>
    public const float ExhaustedSeconds = 3600f;

    private const string Tag = "[DealtGames] ";

    private readonly IBackendClient? client;
    private readonly Func<bool> signedIn;
    private readonly Func<string?> player;
    private readonly TimeProvider clock;
    private readonly Func<GameBalance> balance;
    private readonly CancellationTokenSource stopping = new();
    private readonly RetryBackoff backoff = new(Random.Shared.NextDouble);
    private DealtGameFiles? files;
    private List<DealtGameTicket> tickets = [];
    private string? ticketsPlayer;
    private List<QueuedGame> games = [];
    private QueuedGame? current;
    private ReplayRecording? recording;
    private bool ticketsDirty;
    private bool queueDirty;
    private bool flush;
    private bool busy;
    private double retryAt;
    private double dealAgainAt;
    private double lastSentAt;
    private double clockAtBase;
    private long baseMs;
    private int lastLevel;
    private double lastBest;

    /// <param name="client">The game server's calls; null when the game is offline.</param>
    /// <param name="signedIn">Whether the player is signed in to that server, so calls can be made.</param>
    /// <param name="clock">The wall clock the tickets' expiry is read against.</param>
    /// <param name="player">Who is signed in, as the server names them (null when nobody is): a game is dealt to one player and only theirs counts.</param>
    /// <param name="balance">The balance the server plays the inputs again with; the shipped one when not given.</param>
    public DealtGames(IBackendClient? client, Func<bool> signedIn, TimeProvider? clock = null, Func<string?>? player = null, GameBalance? balance = null)
    {
        ArgumentNullException.ThrowIfNull(signedIn);
        this.client = client;
        this.signedIn = signedIn;
        this.clock = clock ?? TimeProvider.System;
        this.player = player ?? (() => null);
        this.balance = balance is null ? ShippedGameBalance.Load : () => balance;
    }

    /// <summary>The recording whose inputs are those of the dealt games; set before the game starts.</summary>
    public ReplayRecording? Recording
    {
        get => recording;
        set
        {
            recording?.InputRecorded -= OnInput;
            recording = value;
            recording?.InputRecorded += OnInput;
        }
    }

    /// <summary>While paused (a replay is watched) no game is dealt and nothing is recorded.</summary>
    public bool Paused { get; set; }

    /// <summary>The dealt games at hand.</summary>
    public int TicketCount => tickets.Count;

    /// <summary>The player the dealt games at hand were dealt to (null before the first sign-in).</summary>
    public string? TicketsPlayer => ticketsPlayer;

    /// <summary>The games whose inputs are not all sent yet, and the one being played.</summary>
    public IReadOnlyList<QueuedGame> Queue => games;

    /// <summary>The game being played, when it is dealt.</summary>
    public QueuedGame? Current => current;

    /// <summary>The server's last word on a game's inputs.</summary>
    public GameProgressReport? LastReport { get; private set; }

    /// <summary>The best score the server verified and ranked of this player's games, as far as this game heard.</summary>
    public double BestVerified { get; private set; }

    /// <summary>Told of each report the server gives on a game's inputs.</summary>
    public event Action<GameProgressReport>? Reported;

    protected override void Awake()
    {
        files = new DealtGameFiles(World.Files);
        (tickets, ticketsPlayer) = files.ReadTickets();
        (games, var currentId) = files.ReadQueue();
        current = games.Find(g => g.GameId == currentId);
        if (games.Count > 0 || tickets.Count > 0)
        {
            Log.Info(Tag + $"{tickets.Count} dealt games at hand, {games.Count} games with inputs to send");
        }
    }

    /// <inheritdoc/>
    public IFlowRandom? BeginGame(int startingDiamonds)
    {
        Leave();
        if (Paused)
        {
            return null;
        }

        var now = clock.GetUtcNow();
        var expired = tickets.RemoveAll(t => t.ExpiresAt <= now);
        if (expired > 0)
        {
            ticketsDirty = true;
            Log.Info(Tag + $"{expired} dealt games expired unplayed");
        }

        if (tickets.Count == 0)
        {
            Log.Info(Tag + "This game is not ranked: " + (client is null ? "the game is offline" : "no dealt game was at hand (they are fetched while signed in to the game server)"));
            return null;
        }

        var ticket = tickets[0];
        tickets.RemoveAt(0);
        ticketsDirty = true;
        return Begin(new QueuedGame(ticket.GameId, ticket.Seed, Math.Clamp(startingDiamonds, 0, FairPlayRules.MaxAllowance)) { Player = ticketsPlayer });
    }

    /// <inheritdoc/>
    public IFlowRandom BeginDailyGame(DealtGameTicket ticket, int allowance)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        Leave();
        var day = ticket.Day ?? DailyChallenge.Format(DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime));
        return Begin(new QueuedGame(ticket.GameId, ticket.Seed, Math.Clamp(allowance, 0, FairPlayRules.MaxAllowance)) { Player = player() ?? ticketsPlayer, Day = day });
    }

    /// <summary>
    /// Deals the day's game: the player's ranked attempt while it is unused or open (the same game
    /// again), else a practice game of the day; the answer comes in a later frame.
    /// </summary>
    public void DealDaily(Action<DealtGameTicket> dealt, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(dealt);
        ArgumentNullException.ThrowIfNull(failed);
        if (client is not { } server || !signedIn())
        {
            failed("the game server is not reachable");
            return;
        }

        var world = World;
        _ = Task.Run(async () =>
        {
            try
            {
                var ticket = await server.DealDailyGameAsync(rankedOnly: false, stopping.Token).ConfigureAwait(false);
                world.Post(() => dealt(ticket));
            }
            catch (Exception e) when (e is BackendCallException or HttpRequestException or IOException)
            {
                world.Post(() => failed(e.Message));
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                // the game is closing
            }
        });
    }

    private LoggedDraws Begin(QueuedGame game)
    {
        while (games.Count >= DealtGameFiles.MaxQueuedGames)
        {
            Log.Warning(Tag + $"The queue of games to send is full: the {games[0].Unsent} unsent inputs of the oldest are dropped");
            games.RemoveAt(0);
        }

        games.Add(game);
        current = game;
        queueDirty = true;
        baseMs = 0;
        clockAtBase = World.Clock.Time;
        lastLevel = 0;
        lastBest = GameController.In(World)?.HighScore ?? 0;
        Log.Info(Tag + (game.Day is null ? "This game is ranked" : "This is the day's game of " + game.Day) + ": it was dealt by the game server, and its inputs go to it as it is played");
        return Draws(LoggedDraws.Begin(game));
    }

    /// <inheritdoc/>
    public IFlowRandom? ResumeGame(BoardData saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        if (Paused || current is not { Left: false, Inputs.Count: > 0 } game)
        {
            return null;
        }

        if (!AgreeWithSave(game, saved))
        {
            Leave();
            return null;
        }

        baseMs = game.LastTimeMs;
        clockAtBase = World.Clock.Time;
        lastLevel = 0;
        lastBest = GameController.In(World)?.HighScore ?? 0;
        Log.Info(Tag + $"The ranked game in progress goes on; {game.Unsent} of its inputs are still to send");
        return Draws(LoggedDraws.Resume(game));
    }

    /// <inheritdoc/>
    public void Leave()
    {
        if (current is null)
        {
            return;
        }

        current.Left = true;
        current = null;
        queueDirty = true;
        flush = true;
    }

    /// <summary>
    /// The game may have been stopped between an input and the save of its turn (the input is
    /// queued, the board saved before it): the inputs are played again from the seed, and the
    /// unsent ones past the last that gives the saved board are let go, with the draws they made,
    /// so the server plays the game the board shows. False when no unsent tail gives it (the
    /// server already holds inputs the save never saw): the game cannot go on ranked.
    /// </summary>
    private bool AgreeWithSave(QueuedGame game, BoardData saved)
    {
        var verifier = new GameVerifier(balance(), game.Rules, game.Seed);
        (int Inputs, int Draws, int Following, long TimeMs)? agreed = null;
        for (var k = 0; ; k++)
        {
            if (k >= game.Sent && verifier.Started && Shows(verifier, saved))
            {
                agreed = (k, verifier.DrawCount, verifier.FollowingPower, verifier.LastTimeMs);
            }

            if (k == game.Inputs.Count || !GameInput.TryFromWire(game.Inputs[k], out var input, out _) || verifier.Append(input).IsRefused)
            {
                break;
            }
        }

        if (agreed is not { } at)
        {
            Log.Warning(Tag + $"The saved game is not the one the server holds {game.Sent} inputs of; it plays on unranked");
            return false;
        }

        if (at.Inputs < game.Inputs.Count)
        {
            Log.Info(Tag + $"The game was saved before its last {game.Inputs.Count - at.Inputs} inputs; they are let go, so the inputs give the saved board");
            game.Inputs.RemoveRange(at.Inputs, game.Inputs.Count - at.Inputs);
            if (game.DrawRanges.Count > at.Draws * 2)
            {
                game.DrawRanges.RemoveRange(at.Draws * 2, game.DrawRanges.Count - (at.Draws * 2));
            }

            game.LastDraw = at.Following;
            game.LastTimeMs = at.TimeMs;
            queueDirty = true;
        }

        return true;
    }

    /// <summary>Whether the verifier's game is the saved one: its score, its next block and every cell.</summary>
    private static bool Shows(GameVerifier verifier, BoardData saved)
    {
        if (verifier.Score != saved.score || verifier.NextPower != saved.nextBlockPower || verifier.Finished != saved.gameFinished)
        {
            return false;
        }

        var grid = verifier.Grid();
        if (grid.GetLength(0) != saved.blockGrid.GetLength(0) || grid.GetLength(1) != saved.blockGrid.GetLength(1))
        {
            return false;
        }

        foreach (var (row, column) in Cells(grid))
        {
            if (grid[row, column] != saved.blockGrid[row, column])
            {
                return false;
            }
        }

        return true;
    }

    private static IEnumerable<(int Row, int Column)> Cells(int[,] grid)
    {
        for (var row = 0; row < grid.GetLength(0); row++)
        {
            for (var column = 0; column < grid.GetLength(1); column++)
            {
                yield return (row, column);
            }
        }
    }

    /// <summary>Asks the server for the replay of a game; the answer comes in a later frame.</summary>
    public void FetchReplay(string gameId, Action<Replay> played, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(played);
        ArgumentNullException.ThrowIfNull(failed);
        if (client is not { } server || !signedIn())
        {
            failed("the game server is not reachable");
            return;
        }

        var world = World;
        _ = Task.Run(async () =>
        {
            try
            {
                var text = await server.GetReplayAsync(gameId, stopping.Token).ConfigureAwait(false);
                var replay = ReplayFile.Parse(text);
                world.Post(() => played(replay));
            }
            catch (Exception e) when (e is BackendCallException or ReplayFileException or HttpRequestException)
            {
                world.Post(() => failed(e.Message));
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                // the game is closing
            }
        });
    }

    /// <summary>
    /// Asks the server for a day of the daily game (yyyy-MM-dd, or "today"): the day with its par
    /// and the player's attempt, its top rows and the rows around the player; the answer comes in a later frame.
    /// </summary>
    public void FetchDaily(string day, int rows, Action<DailyBoardView> got, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(got);
        ArgumentNullException.ThrowIfNull(failed);
        if (client is not { } server || !signedIn())
        {
            failed("the game server is not reachable");
            return;
        }

        var world = World;
        var profiles = new PlayerProfileViewConstraints(ShowLinkedAccounts: true, ShowDisplayName: true, ShowAvatarUrl: false);
        _ = Task.Run(async () =>
        {
            try
            {
                var report = await server.GetDailyDayAsync(day, stopping.Token).ConfigureAwait(false);
                var top = await server.GetDailyLeaderboardAsync(report.Day, rows, 0, profiles, stopping.Token).ConfigureAwait(false);
                world.Post(() => got(new DailyBoardView(report, top, clock.GetUtcNow())));
            }
            catch (Exception e) when (e is BackendCallException or HttpRequestException)
            {
                world.Post(() => failed(e.Message));
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                // the game is closing
            }
        });
    }

    protected override void Update()
    {
        WatchRecords();
        if (client is not null && !busy && World.Clock.Time >= retryAt && signedIn())
        {
            TakeTicketsFor(player());
            if (NextToSend() is { } game)
            {
                Send(client, game);
            }
            else if (tickets.Count < DealtGameFiles.MaxTickets && World.Clock.Time >= dealAgainAt)
            {
                Deal(client);
            }
        }

        Persist();
    }

    protected override void OnDestroy()
    {
        Recording = null;
        stopping.Cancel();
        Persist();
        base.OnDestroy();
    }

    private LoggedDraws Draws(LoggedDraws draws)
    {
        draws.Drew = () => queueDirty = true;
        return draws;
    }

    private void OnInput(ReplayStep step)
    {
        if (current is not { } game || Paused)
        {
            return;
        }

        if (step.Input == ReplayInput.START && game.Inputs.Count > 0)
        {
            // a new game began without a deal: it is not this one
            Leave();
            return;
        }

        if (step.Input != ReplayInput.START && game.Inputs.Count == 0)
        {
            return;
        }

        var elapsed = game.Inputs.Count == 0 ? 0 : baseMs + (long)((World.Clock.Time - clockAtBase) * 1000d);
        var time = Math.Max(game.LastTimeMs, elapsed);
        game.Inputs.Add((GameInput.Of(step) with { TimeMs = time }).ToWire());
        game.LastTimeMs = time;
        queueDirty = true;
        if (step.Input == ReplayInput.END || game.Inputs.Count >= FairPlayRules.DefaultMaxInputs)
        {
            Leave();
        }
    }

    /// <summary>A new level or a new best is a new record: the inputs that made it go now.</summary>
    private void WatchRecords()
    {
        if (current is null || GameController.In(World) is not { } game)
        {
            return;
        }

        var level = game.GetCurrentPowerNumber();
        if (lastLevel != 0 && level > lastLevel)
        {
            flush = true;
        }

        lastLevel = level;
        if (game.HighScore > lastBest)
        {
            flush = true;
            lastBest = game.HighScore;
        }
    }

    /// <summary>
    /// The dealt games at hand were dealt to one player: another signed in (a sign-in or a sign-out
    /// on this machine) cannot play them, so they are let go and that player's own are dealt.
    /// </summary>
    private void TakeTicketsFor(string? signedInPlayer)
    {
        if (signedInPlayer is null || signedInPlayer == ticketsPlayer)
        {
            return;
        }

        if (tickets.Count > 0 && ticketsPlayer is not null)
        {
            Log.Info(Tag + $"{tickets.Count} dealt games were dealt to the player signed in before; they are let go");
            tickets.Clear();
        }

        ticketsPlayer = signedInPlayer;
        ticketsDirty = true;
    }

    private QueuedGame? NextToSend()
    {
        var due = flush || World.Clock.Time - lastSentAt >= BatchSeconds;
        var signedInPlayer = player();
        foreach (var game in games)
        {
            // another player's game waits until they are signed in again
            if (game.Player is not null && signedInPlayer is not null && game.Player != signedInPlayer)
            {
                continue;
            }

            if (game.Unsent > 0 && (game.Left || due || game.Unsent >= BatchInputs))
            {
                return game;
            }
        }

        flush = false;
        return null;
    }

    private void Send(IBackendClient server, QueuedGame game)
    {
        var from = game.Sent;
        var count = Math.Min(game.Unsent, Limits.MaxInputsPerBatch);
        var batch = game.Inputs.GetRange(from, count);
        int? diamonds = from == 0 ? game.StartingDiamonds : null;
        busy = true;
        lastSentAt = World.Clock.Time;
        var world = World;
        _ = Task.Run(async () =>
        {
            try
            {
                var report = await server.AppendInputsAsync(game.GameId, from, diamonds, batch, stopping.Token).ConfigureAwait(false);
                world.Post(() => Sent(game, from + count, report));
            }
            catch (BackendCallException e)
            {
                world.Post(() => SendFailed(game, from, e.Code, e.Message));
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                // the game is closing: the inputs stay queued for the next start
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                world.Post(() => SendFailed(game, from, BackendErrorCode.ConnectionError, e.Message));
            }
        });
    }

    private void Sent(QueuedGame game, int sent, GameProgressReport report)
    {
        busy = false;
        backoff.Reset();
        game.Sent = Math.Clamp(Math.Max(sent, report.Inputs), 0, game.Inputs.Count);
        queueDirty = true;
        LastReport = report;
        if (report.Ranked && report.Score > BestVerified)
        {
            BestVerified = report.Score;
        }

        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "The server holds {0} inputs of the game: score {1}, highest block {2}, {3} drops{4}{5}", report.Inputs, report.Score, report.Level, report.Drops, report.Finished ? ", ended" : string.Empty, report.Ranked ? ", ranked" : string.Empty));
        if (game.Unsent == 0 && (game.Left || report.Finished))
        {
            Forget(game);
        }

        Reported?.Invoke(report);
    }

    private void SendFailed(QueuedGame game, int from, BackendErrorCode code, string message)
    {
        busy = false;
        switch (code)
        {
            case BackendErrorCode.GameRefused or BackendErrorCode.GameNotFound or BackendErrorCode.GameExpired:
                Log.Warning(Tag + $"The server does not take the game ({code}: {message}); it is dropped and plays on unranked");
                Forget(game);
                break;
            case BackendErrorCode.GameInputsConflict when from > 0:
                // the server holds other inputs than this game thinks: all go again from the start, what it holds counted once
                Log.Warning(Tag + $"The server holds other inputs of the game than were sent ({message}); they are sent again from the first");
                game.Sent = 0;
                queueDirty = true;
                break;
            case BackendErrorCode.GameInputsConflict:
                Log.Warning(Tag + $"The server holds other inputs of the game ({message}); it is dropped and plays on unranked");
                Forget(game);
                break;
            default:
                var wait = backoff.NextDelay();
                retryAt = World.Clock.Time + wait;
                Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "Inputs not sent ({0}: {1}); trying again in {2:0.#} s", code, message, wait));
                break;
        }
    }

    private void Forget(QueuedGame game)
    {
        games.Remove(game);
        if (current == game)
        {
            current = null;
        }

        queueDirty = true;
    }

    private void Deal(IBackendClient server)
    {
        busy = true;
        var world = World;
        var owner = ticketsPlayer;
        _ = Task.Run(async () =>
        {
            try
            {
                var ticket = await server.DealGameAsync(stopping.Token).ConfigureAwait(false);
                world.Post(() => Dealt(ticket, owner));
            }
            catch (BackendCallException e)
            {
                world.Post(() => DealFailed(e.Code, e.Message));
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                // the game is closing
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                world.Post(() => DealFailed(BackendErrorCode.ConnectionError, e.Message));
            }
        });
    }

    private void Dealt(DealtGameTicket ticket, string? owner)
    {
        busy = false;
        backoff.Reset();
        if (owner == ticketsPlayer && ticket.ExpiresAt > clock.GetUtcNow() && tickets.Count < DealtGameFiles.MaxTickets && tickets.TrueForAll(t => t.GameId != ticket.GameId))
        {
            tickets.Add(ticket);
            ticketsDirty = true;
        }
    }

    private void DealFailed(BackendErrorCode code, string message)
    {
        busy = false;
        if (code == BackendErrorCode.GameTicketsExhausted)
        {
            dealAgainAt = World.Clock.Time + ExhaustedSeconds;
            Log.Info(Tag + "The server deals no more games today; games without one are not ranked");
            return;
        }

        var wait = backoff.NextDelay();
        dealAgainAt = World.Clock.Time + wait;
        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "No game dealt ({0}: {1}); asking again in {2:0.#} s", code, message, wait));
    }

    private void Persist()
    {
        if (files is null)
        {
            return;
        }

        if (ticketsDirty)
        {
            ticketsDirty = false;
            files.WriteTickets(tickets, ticketsPlayer);
        }

        if (queueDirty)
        {
            queueDirty = false;
            files.WriteQueue(games, current?.GameId);
        }
    }
}
