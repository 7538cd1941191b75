/*
 * Checks how the default data folder is picked from XDG_DATA_HOME and HOME. The variables belong
 * to the whole process, so the class runs in the non-parallel collection and restores them after
 * each case.
 */
namespace Deadstack.Engine.Tests.Core;

[Collection(ProcessWide.Name)]
public sealed class DataFolderTests : IDisposable
{
    readonly string? xdgBefore = Environment.GetEnvironmentVariable("XDG_DATA_HOME"), homeBefore = Environment.GetEnvironmentVariable("HOME");

    public void Dispose()
    {
        // Setting null removes the variable, so one that was unset before becomes unset again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgBefore);
        Environment.SetEnvironmentVariable("HOME", homeBefore);
    }

    // Saves go to an absolute folder the environment names, never to one under the working folder.
    [Theory]
    [InlineData("/data/x", "/tmp", "/data/x/deadstack")]
    [InlineData(null, "/tmp", "/tmp/.local/share/deadstack")]
    [InlineData("relative/xdg", "/tmp", "/tmp/.local/share/deadstack")]
    [InlineData(null, null, null)]
    [InlineData("", "", null)]
    [InlineData(null, "relative/home", null)]
    [InlineData(null, "/no/such/home/folder", null)]
    public void TheDefaultDataFolderComesFromXdgOrHomeOrNowhere(string? xdg, string? home, string? expected)
    {
        // On other systems the cases pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", home);
        Assert.Equal(expected, ApplicationInfo.DefaultDataFolder());
    }
}
