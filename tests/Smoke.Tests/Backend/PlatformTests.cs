/*
 * Tests two duties of RaylibPlatform: choosing the system language and opening addresses. The
 * language test sets the locale variables, asks the platform and puts the old values back. The
 * address test passes in a BrowserOpener whose launch step only records the request, so no browser
 * starts.
 */
using Lintora.Engine.Raylib;

namespace Lintora.Smoke.Tests.Backend;

/// <summary>The desktop platform reads the system language from the locale variables, the most specific one first.</summary>
public sealed class PlatformTests
{
    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG. A zh locale gives Chinese; other locales, "C"
    /// and no locale at all give English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "Chinese")]
    [InlineData(null, null, "zh_TW.UTF-8", "Chinese")]
    [InlineData(null, null, "en_US.UTF-8", "English")]
    [InlineData(null, null, "de_DE.UTF-8", "English")]
    [InlineData(null, null, null, "English")]
    [InlineData(null, null, "C", "English")]
    [InlineData("zh_CN.UTF-8", null, "en_US.UTF-8", "Chinese")]
    [InlineData(null, "en_GB.UTF-8", "zh_CN.UTF-8", "English")]
    public void Language_follows_the_locale(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // The variables belong to the whole process, so they are saved here and restored in the
        // finally block even when an assertion fails.
        var saved = (Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG"));
        try
        {
            // Setting null removes the variable, which is how the rows express "not set".
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            Environment.SetEnvironmentVariable("LC_MESSAGES", lcMessages);
            Environment.SetEnvironmentVariable("LANG", lang);
            Assert.Equal(expected, RaylibPlatform.LanguageFromEnvironment());
            Assert.Equal(expected, new RaylibPlatform(540, 960).SystemLanguage);
            // A language given to the constructor wins over the locale, even in the Chinese rows.
            Assert.Equal("English", new RaylibPlatform(540, 960, "English").SystemLanguage);
        }
        finally
        {
            Environment.SetEnvironmentVariable("LC_ALL", saved.Item1);
            Environment.SetEnvironmentVariable("LC_MESSAGES", saved.Item2);
            Environment.SetEnvironmentVariable("LANG", saved.Item3);
        }
    }

    [Fact]
    public void Addresses_go_to_the_browser_opener_and_unsafe_ones_are_refused()
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        var platform = new RaylibPlatform(540, 960, "English", new Lintora.Engine.BrowserOpener(p => { started.Add(p); return true; }));

        platform.OpenUrl("https://example.com/privacy?a=1&b=2");
        platform.OpenUrl("javascript:alert(1)");
        platform.OpenUrl("; rm -rf ~");

        var only = Assert.Single(started);
        // The address travels as one argument without a shell, so its "&" stays part of the
        // address.
        Assert.Equal(["https://example.com/privacy?a=1&b=2"], only.ArgumentList);
        Assert.False(only.UseShellExecute);
    }
}
