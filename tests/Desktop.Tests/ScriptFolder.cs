using System.Text.Json;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// A folder of one test's own in which the real program, as a child process, plays interface
/// scripts against a data folder, and reports what the save holds afterwards.
/// </summary>
internal sealed class ScriptFolder : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "kc-script-" + Guid.NewGuid().ToString("N"));

    public ScriptFolder() => Directory.CreateDirectory(m_Root);

    /// <summary>The data folder the scripts play in (made by the program when it first runs).</summary>
    public string Data => Path.Combine(m_Root, "data");

    /// <summary>Plays <paramref name="script"/> with the script command and any further options.</summary>
    public ChildProgram.Outcome Play(string script, params string[] options)
    {
        string file = Path.Combine(m_Root, "steps.txt");
        File.WriteAllText(file, script);
        return ChildProgram.Run(new[] { "script", file, "--data-dir", Data }.Concat(options).ToArray());
    }

    /// <summary>A session that finished the tutorial (its lessons wait for swipes no script times), so the loadout is open to the player.</summary>
    public void SkipTutorial() =>
        Assert.Equal(0, ChildProgram.Run("simulate", "--seconds", "1", "--skip-tutorial", "--data-dir", Data).Code);

    /// <summary>Each step's JSON line.</summary>
    public static List<JsonElement> Steps(ChildProgram.Outcome run) =>
        run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(static l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public static void AssertEveryStepPassed(ChildProgram.Outcome run)
    {
        Assert.True(run.Code == 0, run.ToString());
        foreach (JsonElement step in Steps(run))
            Assert.True(step.GetProperty("ok").GetBoolean(), step.ToString());
    }

    /// <summary>What `save show` prints of the data folder.</summary>
    public JsonElement SaveShow()
    {
        ChildProgram.Outcome show = ChildProgram.Run("save", "show", "--data-dir", Data);
        Assert.True(show.Code == 0, show.ToString());
        return JsonDocument.Parse(show.Output).RootElement.Clone();
    }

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
}
