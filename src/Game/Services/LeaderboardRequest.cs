using KelvoChase.Engine.Tasks;

namespace KelvoChase.Game.Services;

/// <summary>
/// One GET to the leaderboard service, running off the main thread; a frame task waits for it
/// and reads the answer on the main thread once <see cref="IsDone"/>. It always finishes: a
/// failure, a timeout or the session's end is an answer that did not succeed.
/// </summary>
public sealed class LeaderboardRequest : IAsyncRequest
{
    private readonly Task<Answer> m_Task;

    internal LeaderboardRequest(string address, Task<Answer> task)
    {
        this.address = address;
        m_Task = task;
    }

    /// <summary>A request that failed before it could be sent.</summary>
    internal static LeaderboardRequest Failed(string address, string why) =>
        new(address, Task.FromResult(new Answer(0, string.Empty, why)));

    /// <summary>The address asked, with the write code masked: safe to log.</summary>
    public string address { get; }

    public bool IsDone => m_Task.IsCompleted;

    /// <summary>The service answered (with any status).</summary>
    public bool reached => Result.Status > 0;

    /// <summary>The service answered with a success status.</summary>
    public bool succeeded => Result.Status is >= 200 and <= 299;

    /// <summary>The HTTP status; 0 when no answer came.</summary>
    public int status => Result.Status;

    /// <summary>The body of a successful answer; empty otherwise.</summary>
    public string body => succeeded ? Result.Body : string.Empty;

    /// <summary>Why the request failed, safe to log; null when it succeeded.</summary>
    public string? problem => Result.Problem;

    private Answer Result => m_Task.IsCompletedSuccessfully ? m_Task.Result : throw new InvalidOperationException("The leaderboard request has not finished.");

    internal sealed record Answer(int Status, string Body, string? Problem);
}
