using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace KelvoChase.Bench;

/// <summary>
/// The same load as <see cref="LoadRun"/> (alternating a submission over 10,000 names and a
/// top-ten list, <see cref="LoadRun.Workers"/> connections in all) from wrk, a client written
/// for the job: it sets the ceiling our own client is measured against. With several addresses
/// each gets its own wrk with its share of the connections, all running at once.
/// </summary>
public static partial class WrkRun
{
    private const int Threads = 4;

    // Every wrk thread starts its random numbers from the same seed unless told otherwise, so
    // without a seed of its own each thread (and each wrk) would send the same names with the
    // same scores at the same moment: a load of a few players hammering one name, not of many.
    private const string Script = """
        local write, read = "WRITE", "READ"
        local threads = 0
        setup = function(thread)
          threads = threads + 1
          thread:set("thread", threads)
        end
        init = function(args)
          math.randomseed(thread * 7919 + tonumber(args[1]) * 104729)
        end
        local n = 0
        request = function()
          n = n + 1
          if n % 2 == 0 then
            return wrk.format("GET", "/" .. write .. "/add/player" .. math.random(0, 9999) .. "/" .. math.random(0, 999999))
          end
          return wrk.format("GET", "/" .. read .. "/pipe/10")
        end
        """;

    /// <summary>The wrk on the PATH, or null when it is not installed (apt-get install wrk).</summary>
    public static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "wrk"))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// The load on <paramref name="addresses"/> from <paramref name="connections"/> connections in
    /// all (<see cref="LoadRun.Workers"/> unless given), wrk itself running on <paramref name="cores"/> when given.
    /// </summary>
    public static LoadRun.Result Measure(string wrk, string label, IReadOnlyList<Uri> addresses, string writeCode, string readCode, TimeSpan warmUp, TimeSpan duration,
        int connections = LoadRun.Workers, string? cores = null)
    {
        foreach (Uri address in addresses)
        {
            if (!address.IsLoopback)
                throw new InvalidOperationException($"{address} is not a loopback address.");
        }

        string script = Path.Combine(Path.GetTempPath(), $"kelvo-wrk-{Environment.ProcessId}.lua");
        File.WriteAllText(script, Script.Replace("WRITE", writeCode, StringComparison.Ordinal).Replace("READ", readCode, StringComparison.Ordinal));
        try
        {
            RunAll(wrk, addresses, script, warmUp, connections, cores);
            var idle = new MachineIdle();
            Figures[] runs = RunAll(wrk, addresses, script, duration, connections, cores);
            long requests = runs.Sum(r => r.Requests);
            double seconds = runs.Max(r => r.Seconds);
            // Each wrk reports its own percentiles; the slowest instance's stand for the whole.
            return new LoadRun.Result(label, requests, runs.Sum(r => r.Errors), seconds, runs.Max(r => r.P50Ms), runs.Max(r => r.P99Ms), idle.Share());
        }
        finally
        {
            File.Delete(script);
        }
    }

    private sealed record Figures(long Requests, long Errors, double Seconds, double P50Ms, double P99Ms);

    private static Figures[] RunAll(string wrk, IReadOnlyList<Uri> addresses, string script, TimeSpan duration, int connections, string? cores)
    {
        int each = Math.Max(1, connections / addresses.Count);
        Process[] processes = addresses.Select((a, i) => Start(wrk, a, script, each, duration, i, cores)).ToArray();
        Task<string>[] outputs = processes.Select(p => p.StandardOutput.ReadToEndAsync()).ToArray();
        try
        {
            foreach (Process process in processes)
            {
                if (!process.WaitForExit(duration + TimeSpan.FromSeconds(30)))
                    throw new TimeoutException("wrk did not finish.");
                if (process.ExitCode != 0)
                    throw new InvalidOperationException($"wrk exited with {process.ExitCode}: {process.StandardError.ReadToEnd()}");
            }

            return outputs.Select(o => Parse(o.GetAwaiter().GetResult())).ToArray();
        }
        finally
        {
            foreach (Process process in processes)
            {
                if (!process.HasExited)
                    process.Kill();
                process.Dispose();
            }
        }
    }

    private static Process Start(string wrk, Uri address, string script, int connections, TimeSpan duration, int instance, string? cores)
    {
        (string program, List<string> arguments) = CoreSets.On(cores, wrk,
        [
            "-t", Math.Min(Threads, connections).ToString(CultureInfo.InvariantCulture),
            "-c", connections.ToString(CultureInfo.InvariantCulture),
            "-d", ((int)Math.Ceiling(duration.TotalSeconds)).ToString(CultureInfo.InvariantCulture) + "s",
            "--latency", "-s", script, address.AbsoluteUri, "--", (instance + 1).ToString(CultureInfo.InvariantCulture),
        ]);
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start wrk.");
    }

    private static Figures Parse(string output)
    {
        Match done = Done().Match(output);
        if (!done.Success)
            throw new InvalidOperationException("wrk printed no summary:\n" + output);
        long requests = long.Parse(done.Groups[1].Value, CultureInfo.InvariantCulture);
        double seconds = Duration(done.Groups[2].Value, done.Groups[3].Value) / 1000.0;
        long errors = 0;
        Match non2xx = Non2xx().Match(output);
        if (non2xx.Success)
            errors += long.Parse(non2xx.Groups[1].Value, CultureInfo.InvariantCulture);
        Match sockets = SocketErrors().Match(output);
        if (sockets.Success)
            errors += sockets.Groups.Values.Skip(1).Sum(g => long.Parse(g.Value, CultureInfo.InvariantCulture));
        return new Figures(requests, errors, seconds, Percentile(output, "50"), Percentile(output, "99"));
    }

    private static double Percentile(string output, string which)
    {
        Match match = Regex.Match(output, $@"^\s*{which}(?:\.000)?%\s+([0-9.]+)(us|ms|s)\s*$", RegexOptions.Multiline, TimeSpan.FromSeconds(1));
        return match.Success ? Duration(match.Groups[1].Value, match.Groups[2].Value) : double.NaN;
    }

    /// <summary>A wrk figure in milliseconds.</summary>
    private static double Duration(string number, string unit)
    {
        double value = double.Parse(number, CultureInfo.InvariantCulture);
        return unit switch
        {
            "us" => value / 1000,
            "ms" => value,
            "s" => value * 1000,
            "m" => value * 60_000,
            _ => throw new FormatException($"Unknown wrk unit '{unit}'."),
        };
    }

    [GeneratedRegex(@"(\d+) requests in ([0-9.]+)(us|ms|s|m),")]
    private static partial Regex Done();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex Non2xx();

    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();
}
