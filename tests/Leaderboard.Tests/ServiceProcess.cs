/*
 * Starts the service program as a child process and follows its output while it runs. Start
 * attaches handlers that queue each line and complete tasks when the listening address appears or
 * a stream ends. ListeningAsync and ExitCodeAsync wait on those tasks, each for a minute at most.
 * Kill ends the process abruptly, and Dispose does so only if it is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>
/// The stand-alone service program as an operator runs it: its own process, settings from the
/// environment (a fresh one, so the test machine's LEADERBOARD_* variables play no part), its
/// output kept. Disposing kills it if it still runs.
/// </summary>
public sealed partial class ServiceProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// The handlers add lines on background threads while a test may be reading, hence concurrent
    /// queues.
    /// </summary>
    private readonly ConcurrentQueue<string> _output = new();
    private readonly ConcurrentQueue<string> _errors = new();
    /// <summary>
    /// Continuations run asynchronously so that a waiting test does not resume inside the output
    /// handler and hold up later lines.
    /// </summary>
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _errorsClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServiceProcess(Process process)
    {
        _process = process;
    }

    /// <summary>
    /// A live view: lines still arrive until the program's output has closed.
    /// </summary>
    public IReadOnlyCollection<string> Output => _output;

    public IReadOnlyCollection<string> Errors => _errors;

    public static ServiceProcess Start(string writeCode, string readCode, string database, params string[] arguments)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "KelvoChase.Leaderboard.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        // The names are copied to a list first because the loop removes entries from the
        // collection they come from. The three settings are added afterwards, or they would be
        // removed as well.
        foreach (string name in start.Environment.Keys.Where(k => k.StartsWith("LEADERBOARD_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        start.Environment["LEADERBOARD_WRITE_CODE"] = writeCode;
        start.Environment["LEADERBOARD_READ_CODE"] = readCode;
        start.Environment["LEADERBOARD_DB"] = database;

        Process process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the leaderboard service.");
        var service = new ServiceProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream. If the address was already seen, the exception has
            // no effect; otherwise it ends the wait at once and shows the output so far.
            if (e.Data is null)
            {
                service._closed.TrySetResult();
                service._listening.TrySetException(new InvalidOperationException("The service ended before it listened:\n" + string.Join('\n', service._output.Concat(service._errors))));
                return;
            }

            service._output.Enqueue(e.Data);
            Match match = AddressPattern().Match(e.Data);
            if (match.Success)
                service._listening.TrySetResult(new Uri(match.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                service._errorsClosed.TrySetResult();
            else
                service._errors.Enqueue(e.Data);
        };
        // Reading starts only after both handlers are attached, so no early line is missed.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return service;
    }

    /// <summary>The address the service reported once it listens.</summary>
    public Task<Uri> ListeningAsync() => _listening.Task.WaitAsync(TimeSpan.FromMinutes(1));

    /// <summary>Waits for the program to end by itself and returns its exit code, all output read.</summary>
    public async Task<int> ExitCodeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await _process.WaitForExitAsync(timeout.Token);
        // The process can exit before its last lines are handed over, so both streams must also
        // have ended before a test looks at them. The same minute covers both waits.
        await Task.WhenAll(_closed.Task, _errorsClosed.Task).WaitAsync(timeout.Token);
        return _process.ExitCode;
    }

    /// <summary>Ends the program at once, as a crash or "kill -9" would: no shutdown code runs.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // The process state can change between the check and the kill; an
        // InvalidOperationException from either must not keep the handle from being released.
        try
        {
            if (!_process.HasExited)
                Kill();
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }

    /// <summary>
    /// Matches a numeric host and port followed by a slash, and captures the whole address. A host
    /// name such as localhost would not match, and ListeningAsync would then time out.
    /// </summary>
    [GeneratedRegex(@"listening on (https?://[0-9.:\[\]]+/)")]
    private static partial Regex AddressPattern();
}
