using Deadstack.Tools.Reliability;

namespace Deadstack.Game.Tests.Save;

/// <summary>
/// Damaged prefs.json, services.json, remote-config.json and settings stores, each read by the game's own
/// code: every one loads, is refused with a message or is kept aside. tools/Reliability runs millions.
/// </summary>
[Collection(CofferCollection.Name)]
public sealed class FileFuzzTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("deadstack-fuzz-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(FileKind.Prefs)]
    [InlineData(FileKind.Services)]
    [InlineData(FileKind.Remote)]
    [InlineData(FileKind.Store)]
    public void DamagedFilesLoadAreRefusedOrAreKeptAside(FileKind kind)
    {
        using var fuzzer = new FileFuzzer(work);
        var result = fuzzer.Run(kind, seed: 1, first: 0, count: 300);
        Assert.True(result.failures.Count == 0, string.Join("\n", result.failures.Take(3).Select(f => $"case {f.caseIndex}: {f.problem}")));
        Assert.Equal(300, result.cases);
        // The damage reaches past the first check: some inputs still load, others do not.
        Assert.True(result.outcomes[Outcome.Loaded] + result.outcomes[Outcome.Defaults] > 0);
        Assert.True(result.outcomes[Outcome.Refused] + result.outcomes[Outcome.KeptAside] > 0);
    }
}
