using System.Diagnostics;

namespace KelvoChase.Desktop.Tests;

/// <summary>Runs the built program in a child process, as a player's shell would, and collects what it printed.</summary>
public static class ChildProgram
{
    public sealed record Outcome(int Code, string Output, string Errors)
    {
        public override string ToString() => $"exit code {Code}\nstdout:\n{Output}\nstderr:\n{Errors}";
    }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "KelvoChase.dll");

    /// <summary>Starts the program; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Dll);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        // Analytics are recorded, whatever the machine's shell says: some tests read them.
        start.Environment.Remove("DO_NOT_TRACK");
        foreach ((string key, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(key);
            else
                start.Environment[key] = value;
        }

        return Process.Start(start)!;
    }

    public static Outcome Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using Process process = Start(environment, args);
        return Finish(process, TimeSpan.FromSeconds(120));
    }

    public static Outcome Run(params string[] args) => Run(null, args);

    public static Outcome Finish(Process process, TimeSpan limit)
    {
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            return new Outcome(-1, stdout.Result, "timed out\n" + stderr.Result);
        }

        return new Outcome(process.ExitCode, stdout.Result, stderr.Result);
    }
}
