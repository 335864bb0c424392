namespace KelvoChase.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("play")]
    [InlineData("--frames")]
    [InlineData("--data-dir")]
    [InlineData("--headless")]
    [InlineData("--screenshot", "out.png")]
    [InlineData("--frame-times", "times.txt")]
    [InlineData("simulate")]
    [InlineData("simulate", "--seconds", "0")]
    [InlineData("simulate", "--seconds", "NaN")]
    [InlineData("save", "--frames", "1.5")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "1280x")]
    [InlineData("--size", "-1280x720")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "99999x720")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out CommandLine? parsed, out string? error));
        Assert.Null(parsed);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("ten")]
    [InlineData("99999999999")]
    public void Frames_need_a_positive_whole_number(string frames)
    {
        Assert.False(CommandLine.TryParse(new[] { "--headless", "--frames", frames }, out _, out string? error));
        Assert.Contains("--frames", error);
    }

    [Fact]
    public void A_screenshot_run_keeps_its_file_frames_and_data_folder()
    {
        Assert.True(CommandLine.TryParse(new[] { "--screenshot", "shots/a.png", "--frames", "30", "--data-dir", "/tmp/x", "--autopilot" }, out CommandLine? c, out _));

        Assert.Equal("play", c!.Command);
        Assert.Equal("shots/a.png", c.Screenshot);
        Assert.Equal(30, c.Frames);
        Assert.Equal("/tmp/x", c.DataDir);
        Assert.True(c.Autopilot);
        Assert.False(c.Headless);
    }

    [Theory]
    [InlineData(new string[0], 1280, 720)]
    [InlineData(new[] { "--size", "1024x768" }, 1024, 768)]
    [InlineData(new[] { "--size", "1600x900" }, 1600, 900)]
    public void The_window_size_defaults_to_1280_by_720(string[] args, int width, int height)
    {
        Assert.True(CommandLine.TryParse(args, out CommandLine? c, out _));
        Assert.Equal((width, height), (c!.Width, c.Height));
    }

    [Fact]
    public void Sub_commands_keep_their_words_and_options()
    {
        Assert.True(CommandLine.TryParse(new[] { "save", "show", "--data-dir", "d" }, out CommandLine? save, out _));
        Assert.Equal(("save", "d"), (save!.Command, save.DataDir));
        Assert.Equal(new[] { "show" }, save.Words);

        Assert.True(CommandLine.TryParse(new[] { "simulate", "--seconds", "2.5", "--seed", "-7", "--invincible" }, out CommandLine? sim, out _));
        Assert.Equal(("simulate", 2.5f, -7, true), (sim!.Command, sim.Seconds, sim.Seed, sim.Invincible));
    }

    [Fact]
    public void Unknown_options_exit_with_code_2_and_help_with_0()
    {
        TextWriter error = Console.Error, output = Console.Out;
        try
        {
            Console.SetError(TextWriter.Null);
            Console.SetOut(TextWriter.Null);
            Assert.Equal(2, Program.Main(new[] { "--fly" }));
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally
        {
            Console.SetError(error);
            Console.SetOut(output);
        }
    }
}
