/*
 * Start launches the program, listens to its output in the background and blocks until a line
 * carries the address, so an instance exists only once the server has reported where it listens.
 * Dispose first closes the program's input and gives it a moment to leave, then kills it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace KelvoChase.Bench;

/// <summary>
/// A server program of ours started for a benchmark: it prints the loopback address it bound,
/// and is ended (with its whole tree) when disposed, so nothing outlives the run.
/// </summary>
public sealed partial class ServiceProcess : IDisposable
{
    private readonly Process _process;

    private ServiceProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Starts <paramref name="dll"/>, on the cores of <paramref name="cores"/> alone when given (<see cref="CoreSets"/>).</summary>
    public static ServiceProcess Start(string dll, IEnumerable<string> arguments, IDictionary<string, string> environment, string? cores = null)
    {
        if (!File.Exists(dll))
            throw new FileNotFoundException($"{dll} is missing: build the solution first (dotnet build -c Release).", dll);
        (string program, List<string> all) = CoreSets.On(cores, "dotnet", ["exec", dll, .. arguments]);
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (string argument in all)
            start.ArgumentList.Add(argument);
        // Added to the variables inherited from this process, replacing those of the same name.
        foreach ((string name, string value) in environment)
            start.Environment[name] = value;

        Process process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {dll}.");
        // Settled by whichever comes first, an address line or the end of output. The Try methods
        // make later attempts harmless, such as the end of output at a normal shutdown.
        var bound = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Both output handlers add to this and can run on different threads, hence a concurrent
        // queue.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                // Null data marks the end of the stream. The lines gathered so far go into the
                // message, so the program's own complaint is visible.
                bound.TrySetException(new InvalidOperationException($"{Path.GetFileName(dll)} ended before it listened:\n{string.Join('\n', output)}"));
                return;
            }

            output.Enqueue(e.Data);
            Match match = AddressPattern().Match(e.Data);
            if (match.Success)
                bound.TrySetResult(new Uri(match.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                output.Enqueue(e.Data);
        };
        // Reading starts only after both handlers are attached, so no line is missed. Both streams
        // have to be drained, or the program could block on a full pipe.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (!bound.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw new TimeoutException($"{Path.GetFileName(dll)} did not report its address within a minute.");
        }

        return new ServiceProcess(process, bound.Task.Result);
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            // Two seconds to end after its input closes, then the whole tree is killed. The wait
            // that follows is bounded too, so disposal cannot hang on it.
            if (!_process.WaitForExit(TimeSpan.FromSeconds(2)))
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit(TimeSpan.FromSeconds(10));
        }
        catch (InvalidOperationException)
        {
            // Already ended.
        }

        _process.Dispose();
    }

    /// <summary>
    /// Group 1 is the address. The host must be numeric and the closing slash present: a line
    /// naming localhost would not match, and Start would wait until its timeout.
    /// </summary>
    [GeneratedRegex(@"listen(?:ing|ing on) (https?://[0-9.:\[\]]+/)")]
    private static partial Regex AddressPattern();
}
