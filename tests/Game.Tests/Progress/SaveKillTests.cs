using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Tests.Progress;

/// <summary>
/// A real process saving the player record in a loop, killed with SIGKILL at random moments:
/// in the middle of a save, during start-up, and while it recovers from a save damaged behind
/// its back. After every kill the folder must hold the last record or the one before it, and the
/// next start must load it rather than a new player.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private const int k_Kills = 200;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "kelvo-kill-" + Guid.NewGuid().ToString("N"));

    public SaveKillTests() => Directory.CreateDirectory(m_Root);

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_process_killed_at_random_while_saving_always_leaves_the_last_or_the_one_before_last_record()
    {
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var failures = new ConcurrentQueue<string>();
        var kills = new int[workers];
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            string folder = Path.Combine(m_Root, "w" + worker.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var random = new Random(1000 + worker);
            int share = (k_Kills / workers) + (worker < k_Kills % workers ? 1 : 0);
            string? failure = KillRepeatedly(folder, random, share, ref kills[worker]);
            if (failure is not null)
                failures.Enqueue($"worker {worker}: {failure}");
        });

        Assert.True(failures.IsEmpty, string.Join(Environment.NewLine, failures));
        Assert.Equal(k_Kills, kills.Sum());
    }

    /// <summary>Runs the child <paramref name="count"/> times in one folder, killing it each time; null when every check held.</summary>
    private static string? KillRepeatedly(string folder, Random random, int count, ref int kills)
    {
        string savePath = Path.Combine(folder, SaveFile.k_FileName);
        // The records the folder may hold now: the last one a save returned for, or the one
        // whose save was cut short by the kill (it may have landed, or not).
        var allowed = new HashSet<int> { 0 };
        bool written = false;
        for (int cycle = 0; cycle < count; cycle++)
        {
            if (cycle > 0 && random.Next(8) == 0 && DamageSave(savePath) is { } fromBackup)
                allowed = new HashSet<int> { fromBackup };

            Churn churn = Churn.Start(folder);
            if (random.Next(2) == 0)
            {
                // Anywhere from the runtime's start to some way into the loop.
                Thread.Sleep(random.Next(0, 250));
            }
            else
            {
                int saves = random.Next(0, 40);
                if (!churn.WaitForSaves(saves, TimeSpan.FromSeconds(20)))
                    return $"cycle {cycle}: the child made no {saves} saves in time; it said: {churn.Errors}";
                SpinFor(random.Next(0, 3000));
            }

            churn.Kill();
            kills++;

            if (churn.Loaded is { } loaded && !allowed.Contains(loaded))
                return $"cycle {cycle}: the child loaded {loaded}, but the folder should have held one of {string.Join(", ", allowed)}";
            int? last = churn.LastSaved ?? churn.Loaded;
            if (last is { } n)
                allowed = new HashSet<int> { n, n + 1 };

            // A child that never said what it loaded may have died before its first write.
            written |= churn.Loaded is not null;
            int? onDisk = ReadRecord(savePath) ?? ReadRecord(savePath + ".bak");
            if (onDisk is null && !written)
                continue;
            if (onDisk is null)
                return $"cycle {cycle}: neither {savePath} nor its backup reads after the kill";
            if (!allowed.Contains(onDisk.Value))
                return $"cycle {cycle}: the folder holds {onDisk} after the kill, expected one of {string.Join(", ", allowed)}";
        }

        return null;
    }

    /// <summary>Cuts save.bin short in place, as a failing disk would; the backup's record, or null when there is no readable backup to fall back on.</summary>
    private static int? DamageSave(string savePath)
    {
        if (ReadRecord(savePath + ".bak") is not { } backup || !File.Exists(savePath))
            return null;
        using (var stream = new FileStream(savePath, FileMode.Open, FileAccess.Write))
            stream.SetLength(10);
        return backup;
    }

    private static int? ReadRecord(string path) =>
        SaveFile.TryReadFile(path, out PlayerData? data).ok ? data!.rank : null;

    private static void SpinFor(int microseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMicroseconds < microseconds)
            Thread.SpinWait(20);
    }

    /// <summary>The child process and what it has said: the record it loaded and each save that returned.</summary>
    private sealed class Churn
    {
        private readonly Process m_Process;
        private readonly object m_Lock = new();
        private readonly System.Text.StringBuilder m_Errors = new();
        private int? m_Loaded;
        private int? m_LastSaved;
        private int m_Saves;

        private Churn(Process process) => m_Process = process;

        public int? Loaded
        {
            get
            {
                lock (m_Lock)
                    return m_Loaded;
            }
        }

        public int? LastSaved
        {
            get
            {
                lock (m_Lock)
                    return m_LastSaved;
            }
        }

        public string Errors
        {
            get
            {
                lock (m_Lock)
                    return m_Errors.ToString();
            }
        }

        public static Churn Start(string folder)
        {
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KelvoChase.SaveChurn.dll"));
            info.ArgumentList.Add(folder);
            var process = new Process { StartInfo = info };
            var churn = new Churn(process);
            process.OutputDataReceived += (_, e) => churn.Heard(e.Data);
            process.ErrorDataReceived += (_, e) =>
            {
                lock (churn.m_Lock)
                    churn.m_Errors.AppendLine(e.Data);
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return churn;
        }

        public bool WaitForSaves(int saves, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout)
            {
                lock (m_Lock)
                {
                    if (m_Loaded is not null && m_Saves >= saves)
                        return true;
                }

                if (m_Process.HasExited)
                    return false;
                Thread.Sleep(1);
            }

            return false;
        }

        /// <summary>SIGKILL, then waits until everything the child wrote before it died has been read.</summary>
        public void Kill()
        {
            try
            {
                m_Process.Kill();
            }
            catch (InvalidOperationException)
            {
                // It had already exited; what it said is still read below.
            }

            m_Process.WaitForExit();
            m_Process.Dispose();
        }

        private void Heard(string? line)
        {
            if (string.IsNullOrEmpty(line))
                return;
            lock (m_Lock)
            {
                if (line.StartsWith("loaded ", StringComparison.Ordinal))
                {
                    m_Loaded = int.Parse(line["loaded ".Length..], CultureInfo.InvariantCulture);
                }
                else
                {
                    m_LastSaved = int.Parse(line, CultureInfo.InvariantCulture);
                    m_Saves++;
                }
            }
        }

        private static string DotnetHost()
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            string? self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
                return self;
            return "dotnet";
        }
    }
}
