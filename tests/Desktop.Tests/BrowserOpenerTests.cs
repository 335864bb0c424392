/*
 * Checks which addresses the web site button passes on and how the system's opener would be
 * started. The click tests put a recording list in the process-wide Application.UrlOpener, press
 * the button through Click, then read the list or the log. The SystemBrowser tests inspect the
 * start information or try a program that does not exist, so no browser opens. The host's opener
 * is kept before a test and put back after it.
 */
using System.Diagnostics;
using KelvoChase.Desktop.Hosting;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Settings;

namespace KelvoChase.Desktop.Tests;

public sealed class BrowserOpenerTests : IDisposable
{
    private readonly Action<string>? m_HostOpener;
    private readonly List<string> m_Opened = new();

    public BrowserOpenerTests()
    {
        EngineInstance.Start();
        m_HostOpener = Application.UrlOpener;
        Log.EchoToConsole = false;
        // The log history is shared by the process, so a warning left by an earlier test could
        // otherwise satisfy Log.Contains.
        Log.ClearHistory();
        Application.UrlOpener = m_Opened.Add;
    }

    public void Dispose() => Application.UrlOpener = m_HostOpener;

    private static void Click(string address)
    {
        OpenURL button = SceneObject.CreateTemplate("Web Site").AddComponent<OpenURL>();
        button.websiteAddress = address;
        button.OpenURLOnClick();
    }

    [Theory]
    [InlineData("https://kelvochase.example/")]
    [InlineData("http://kelvochase.example/news?from=settings")]
    public void The_web_site_button_hands_a_web_address_to_the_systems_opener(string address)
    {
        Click(address);

        Assert.Equal(new[] { address }, m_Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://kelvochase.example/")]
    [InlineData("smb://server/share")]
    [InlineData("kelvochase.example")]
    [InlineData("--help")]
    [InlineData("")]
    public void Any_other_address_is_refused_and_logged_and_never_reaches_the_opener(string address)
    {
        Click(address);

        Assert.Empty(m_Opened);
        Assert.True(Log.Contains(LogLevel.Warning, "only http and https"));
    }

    [Fact]
    public void Without_an_opener_the_address_is_logged_instead()
    {
        Application.UrlOpener = null;

        Click("https://kelvochase.example/");

        Assert.True(Log.Contains(LogLevel.Info, "https://kelvochase.example/"));
    }

    [Theory]
    [InlineData("https://kelvochase.example/?q=a;rm -rf ~")]
    [InlineData("https://kelvochase.example/$(reboot)&x=`id`|cat")]
    [InlineData("https://kelvochase.example/it's \"quoted\"")]
    public void The_opener_is_started_directly_with_the_address_as_its_one_argument(string address)
    {
        ProcessStartInfo start = SystemBrowser.StartInfo(address);

        // Without a shell, a semicolon or $(...) in the address stays plain text. ArgumentList
        // passes the address whole, spaces and quotes included, and Arguments must stay empty
        // because Process.Start refuses to take both.
        Assert.False(start.UseShellExecute);
        Assert.Equal(SystemBrowser.Opener, start.FileName);
        Assert.Equal(new[] { address }, start.ArgumentList);
        Assert.Equal(string.Empty, start.Arguments);
        if (OperatingSystem.IsLinux())
            Assert.Equal("xdg-open", start.FileName);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_nothing_is_thrown()
    {
        // The random suffix makes sure no program of this name is on the path, so the start fails
        // on any machine.
        SystemBrowser.Open("https://kelvochase.example/", "kelvo-no-such-opener-" + Guid.NewGuid().ToString("N"));

        Assert.True(Log.Contains(LogLevel.Warning, "No browser could be started"));
    }
}
