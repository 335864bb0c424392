namespace KelvoChase.Leaderboard.Verification;

/// <summary>
/// Runs re-plays for the service: at most <c>workers</c> at once, each on a thread of its own
/// and stopped after its budget, with a short queue behind them. A request that finds the queue
/// full is turned away at once (503) rather than left waiting, so a flood of replays slows no
/// list request and starves no other submission.
/// </summary>
public sealed class RunVerifier
{
    /// <summary>Replays that may wait for a worker, per worker.</summary>
    public const int QueuedPerWorker = 4;

    private readonly IRunChecker _checker;
    private readonly SemaphoreSlim _slots;
    private readonly int _capacity;
    private int _admitted;

    public RunVerifier(IRunChecker checker, int workers, TimeSpan budget)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        _checker = checker;
        Workers = workers;
        Budget = budget;
        _slots = new SemaphoreSlim(workers, workers);
        _capacity = workers * (1 + QueuedPerWorker);
    }

    public int Workers { get; }

    public TimeSpan Budget { get; }

    /// <summary>Replays being re-played or waiting for a worker.</summary>
    public int Admitted => Volatile.Read(ref _admitted);

    /// <summary>Re-plays <paramref name="replay"/> when there is room; null at once when the queue is full.</summary>
    public async Task<RunCheck?> TryCheckAsync(byte[] replay, CancellationToken cancellationToken)
    {
        if (Interlocked.Increment(ref _admitted) > _capacity)
        {
            Interlocked.Decrement(ref _admitted);
            return null;
        }

        try
        {
            await _slots.WaitAsync(cancellationToken).ConfigureAwait(false);
            try
            {
                return await Task.Factory.StartNew(() => _checker.Check(replay, Budget, cancellationToken), cancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default).ConfigureAwait(false);
            }
            finally
            {
                _slots.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _admitted);
        }
    }
}
