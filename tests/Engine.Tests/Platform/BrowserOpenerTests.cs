/*
 * Checks which addresses reach the desktop's opener program, how failures are reported, and how
 * cultures map to language names. BrowserOpener accepts a start delegate, so tests pass
 * Recorder.Start and inspect the ProcessStartInfo instead of launching anything. The
 * missing-program test sets Program and passes no recorder. Log is global, so tests that read it
 * add a MemoryLogSink and remove it in a finally block.
 */
using System.Diagnostics;

namespace Lintora.Engine.Tests.Platform;

public sealed class BrowserOpenerTests
{
    sealed class Recorder
    {
        public readonly List<ProcessStartInfo> Started = new();

        public bool Start(ProcessStartInfo psi)
        {
            // Keeping the whole start info lets a test check the argument list and shell flag, not
            // just that a start was asked for.
            Started.Add(psi);
            return true;
        }
    }

    /// <summary>
    /// The second value is the expected argument: spaces become %20 and scheme and host become
    /// lower case, while $( ) passes unchanged because no shell reads it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy.html", "https://example.com/privacy.html")]
    [InlineData("http://127.0.0.1:8080/a b?x=1&y=$(rm -rf ~)", "http://127.0.0.1:8080/a%20b?x=1&y=$(rm%20-rf%20~)")]
    [InlineData("file:///tmp/page.html", "file:///tmp/page.html")]
    [InlineData("HTTPS://EXAMPLE.COM/", "https://example.com/")]
    public void Web_and_file_addresses_go_to_xdg_open_as_one_argument_without_a_shell(string url, string passed)
    {
        var rec = new Recorder();
        var opener = new BrowserOpener(rec.Start);
        Assert.True(opener.Open(url));
        var psi = Assert.Single(rec.Started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal([passed], psi.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so the plain
        // string must stay empty.
        Assert.Equal("", psi.Arguments);
    }

    /// <summary>
    /// On Unix, .NET parses a bare /etc/passwd as an absolute file URI, so checking the parsed
    /// scheme alone would accept it. A program would read --help as an option.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:a@example.com")]
    [InlineData("ssh://host")]
    [InlineData("/etc/passwd")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("privacy.html")]
    public void Other_addresses_are_refused_and_logged(string url)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var rec = new Recorder();
            Assert.False(new BrowserOpener(rec.Start).Open(url));
            Assert.Empty(rec.Started);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Refused to open \"" + url + "\""));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_missing_program_is_logged_not_thrown()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // The random suffix ensures that no installed program matches.
            var opener = new BrowserOpener { Program = "lintora-no-such-program-" + Guid.NewGuid().ToString("N") };
            Assert.False(opener.Open("https://example.com/"));
            Assert.Contains(log.Lines, l => l.Message.Contains("Could not open \"https://example.com/\""));
        }
        finally { Log.RemoveSink(log); }
    }

    sealed class TestPlatform(BrowserOpener browser) : DesktopPlatformBase(browser)
    {
        public override int ScreenWidth => 720;
        public override int ScreenHeight => 1280;
        public override float Dpi => 96;
    }

    [Fact]
    public void A_desktop_platform_opens_addresses_through_its_opener_and_records_quit()
    {
        var rec = new Recorder();
        var platform = new TestPlatform(new BrowserOpener(rec.Start));
        platform.OpenUrl("https://example.com/policy");
        platform.OpenUrl("javascript:void(0)");
        // Assert.Single also proves that the javascript address never reached the recorder.
        Assert.Equal("https://example.com/policy", Assert.Single(rec.Started).ArgumentList[0]);
        Assert.False(platform.QuitRequested);
        platform.Quit();
        Assert.True(platform.QuitRequested);
    }

    [Theory]
    [InlineData("zh-CN", "Chinese")]
    [InlineData("zh-TW", "Chinese")]
    [InlineData("en-US", "English")]
    [InlineData("", "English")]
    [InlineData("fr-FR", "French")]
    public void The_desktop_culture_maps_to_language_file_names(string culture, string language) =>
        Assert.Equal(language, SystemLanguages.FromCulture(System.Globalization.CultureInfo.GetCultureInfo(culture)));
}
