/*
 * Runs the built app with --help, gathers the option names from its output and checks that the
 * README mentions each of them, apart from --help and --version. FindReadme climbs from the test
 * output folder to the first folder holding both README.md and Lintora.slnx.
 */
using System.Text.RegularExpressions;

namespace Lintora.Smoke.Tests;

/// <summary>The app's command line as a newcomer meets it: its help, and the README that explains it.</summary>
public sealed partial class AppStartsTests
{
    [Fact]
    public void Every_option_of_the_help_is_explained_in_the_readme()
    {
        var result = AppRunner.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.True(result.ExitCode == 0, result.ToString());
        var options = OptionName().Matches(result.Output).Select(m => m.Value).Distinct()
            .Where(o => o is not "--help" and not "--version").ToArray();
        // One option known to exist must turn up first: if the pattern matched nothing, the
        // missing list would be empty and the test would pass unchecked.
        Assert.Contains("--autoplay", options);

        string readme = File.ReadAllText(FindReadme());
        var missing = options.Where(o => !Regex.IsMatch(readme, Regex.Escape(o) + @"\b")).ToArray();
        Assert.True(missing.Length == 0, $"The README does not explain {string.Join(", ", missing)}.");
    }

    static string FindReadme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Lintora.slnx"))) return candidate;
        }
        throw new FileNotFoundException("README.md above the tests");
    }

    [GeneratedRegex(@"(?<![\w-])--[a-z][a-z-]*")]
    private static partial Regex OptionName();
}
