using System.Text.Json.Nodes;

namespace Deadstack.Desktop.Tests;

/// <summary>One seed, one game: in any process, bit for bit.</summary>
public sealed class RepeatabilityTests
{
    /// <summary>The program's dump without "realtime", the one value allowed to differ between two runs.</summary>
    internal static string ComparableDump(string path)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        root.Remove("realtime");
        return root.ToJsonString();
    }

    [Fact]
    public async Task TwoProcessesSideBySideWriteTheSameDump()
    {
        // A minute of bot play is past the first exchange bursts and fights, where contact order used
        // to differ between processes (the physics library hashes its pairs with a per-process seed).
        var dir = Directory.CreateTempSubdirectory("deadstack-repeat-").FullName;
        try
        {
            var runs = new (System.Diagnostics.Process process, string dump)[2];
            for (int i = 0; i < runs.Length; i++)
            {
                var dump = Path.Combine(dir, $"state{i}.json");
                runs[i] = (ProgramRun.Start(AppContext.BaseDirectory, "--headless", "--autoplay", "--offline", "--seconds", "60", "--seed", "7",
                    "--data-dir", Path.Combine(dir, $"data{i}"), "--dump-state", dump), dump);
            }
            foreach (var (process, _) in runs)
            {
                using var p = process;
                var (code, stderr) = await ProgramRun.Finish(p);
                Assert.True(code == 0, stderr);
            }
            Assert.Equal(ComparableDump(runs[0].dump), ComparableDump(runs[1].dump));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
