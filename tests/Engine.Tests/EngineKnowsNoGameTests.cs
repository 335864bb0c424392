namespace KelvoChase.Engine.Tests;

/// <summary>
/// The engine must be able to run any game: it names none of this one's things. The game's
/// actions, keys, folder name, looks and icons are given to the engine by the game (see
/// <see cref="GameWordScan.GameWords"/> for the words watched). When this fails, move the
/// named thing into src/Game and give the engine the general mechanism instead (a setting, a
/// list the game passes in, a named value the renderer reads), rather than allowing the word.
/// </summary>
public sealed class EngineKnowsNoGameTests
{
    [Fact]
    public void The_engines_source_names_nothing_of_the_game()
    {
        string engine = Path.Combine(RepositoryRoot(), "src", "Engine");
        var found = new List<string>();
        foreach (string file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(engine, file);
            if (relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal) || relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                continue;
            found.AddRange(GameWordScan.Find(File.ReadAllText(file)).Select(f => $"src/Engine/{relative}:{f.Line}: {f.Word}"));
        }

        Assert.True(found.Count == 0, "The engine names the game:\n" + string.Join('\n', found));
    }

    [Theory]
    [InlineData("public int CoinCount;", "Coin")]
    [InlineData("const string Folder = \"kelvo-chase\";", "kelvo chase")]
    [InlineData("bool Blinks { get; set; }", "Blinks")]
    [InlineData("var s = @\"a \"\"rider\"\" here\";", "rider")]
    [InlineData("var s = \"\"\"\n  Jump\n  \"\"\";", "Jump")]
    [InlineData("using KelvoChase.Game.Runner;", "Kelvo Chase")]
    [InlineData("string url = \"http://x/slide\"; // a coin", "slide")]
    // What is the engine's own: its namespace, words that only look alike, and comments.
    [InlineData("namespace KelvoChase.Engine.UI;", "")]
    [InlineData("public sealed class Slider : Selectable", "")]
    [InlineData("// the rider jumps\n/* coins\n */ int x;", "")]
    [InlineData("char c = '\"'; int vantage;", "")]
    public void The_scan_finds_game_words_in_names_and_literals_only(string source, string words)
    {
        Assert.Equal(words, string.Join(' ', GameWordScan.Find(source).Select(f => f.Word)));
    }

    [Fact]
    public void A_found_word_is_given_with_its_line_after_a_comment_of_several_lines()
    {
        Assert.Equal(new[] { (3, "Rider") }, GameWordScan.Find("/* one\n two */\nclass Rider { }"));
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "src", "Engine", "Engine.csproj")))
                return dir.FullName;
        }

        throw new InvalidOperationException("The repository (src/Engine/Engine.csproj) was not found above " + AppContext.BaseDirectory);
    }
}
