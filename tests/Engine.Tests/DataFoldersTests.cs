/*
 * Checks how the default data folder is worked out from XDG_DATA_HOME, HOME and the program's
 * folder name. Environment variables belong to the whole process, so the class joins the
 * process-wide collection, keeps the old values when it is built and puts them back in Dispose.
 */
using KelvoChase.Engine.Storage;

namespace KelvoChase.Engine.Tests;

/// <summary>The per-user folder is found from the environment under the name the program gives it.</summary>
[Collection(ProcessWide.Name)]
public sealed class DataFoldersTests : IDisposable
{
    /// <summary>
    /// Read by the field initialisers, before a test can change the variables; null means the
    /// variable was not set, and setting null again removes it.
    /// </summary>
    private readonly string? _oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? _oldHome = Environment.GetEnvironmentVariable("HOME");
    private readonly TempFolder _home = new();

    public DataFoldersTests() => Hosting.EngineInstance.Start();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _oldXdg);
        Environment.SetEnvironmentVariable("HOME", _oldHome);
        _home.Dispose();
    }

    [Theory]
    [InlineData("/xdg", "/xdg/some-app")]
    // A relative XDG_DATA_HOME is to be ignored, as is an empty one.
    [InlineData("xdg/relative", "HOME/.local/share/some-app")]
    [InlineData("", "HOME/.local/share/some-app")]
    [InlineData(null, "HOME/.local/share/some-app")]
    public void The_default_folder_is_the_apps_own_under_the_users_data_folder(string? xdg, string expected)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", _home.Path);
        DataFolders.AppFolderName = "some-app";

        // HOME in the expected text stands for the temporary folder, whose path is not known when
        // the attributes are written.
        Assert.Equal(expected.Replace("HOME", _home.Path, StringComparison.Ordinal), DataFolders.DefaultPersistent());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(" ")]
    public void Without_the_apps_name_no_default_folder_is_guessed(string? name)
    {
        DataFolders.AppFolderName = name;

        // A missing or blank name must fail, and the message must tell the caller which property
        // to set.
        var e = Assert.Throws<InvalidOperationException>(DataFolders.DefaultPersistent);
        Assert.Contains("AppFolderName", e.Message, StringComparison.Ordinal);
    }
}
