/*
 * Checks that Lintora.dll lies in the tests' output folder.
 */
namespace Lintora.Smoke.Tests;

public sealed class AppStartsTests
{
    [Fact]
    public void App_assembly_is_built() =>
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Lintora.dll")));
}
