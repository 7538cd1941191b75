/*
 * Starts the program as a separate process in surroundings that are broken on purpose, then judges
 * it by exit code and stderr. Faults that leave it unable to go on must give exit 2 and a message
 * naming the cause or the option to use. An unwritable log or data folder must still give exit 0
 * and a played game. Each test that needs files makes its own temporary folder, so runs share no
 * state.
 */
using System.Diagnostics;

namespace Deadstack.Desktop.Tests;

/// <summary>What the program does when its surroundings are wrong: play on where it can, else one clear message and exit 2.</summary>
public class StartUpRefusalTests
{
    static string TempDir() => Directory.CreateTempSubdirectory("deadstack-refusal-").FullName;

    static Task<(int code, string stderr)> Run(IDictionary<string, string?> environment, params string[] args) =>
        ProgramRun.Run(AppContext.BaseDirectory, environment, args);

    static readonly Dictionary<string, string?> Unchanged = new();

    [Fact]
    public async Task AnXServerThatRefusesTheConnectionGetsAMessageNotACrash()
    {
        // Without both tools the test returns here and counts as passed, having checked nothing.
        if (!File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/xauth")) return;
        var dir = TempDir();
        var cookies = Path.Combine(dir, "cookies");
        // A server that lets in only clients holding its cookie (the server takes every cookie in the file,
        // whatever display it names); ours holds none. Xvfb picks a free display and prints its number.
        Process.Start("/usr/bin/xauth", ["-f", cookies, "add", ":0", ".", Convert.ToHexString(Guid.NewGuid().ToByteArray())])!.WaitForExit();
        using var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-auth", cookies, "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Together with BeginErrorReadLine this empties the server's stderr pipe; left unread, a
        // full pipe would block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            // The number arrives on stdout because of "-displayfd 1", so reading it also waits
            // until the server is up.
            var display = int.Parse((await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)))!);
            // The file "none" is never created, so the client has no cookie to offer.
            var (code, stderr) = await Run(new Dictionary<string, string?> { ["DISPLAY"] = $":{display}", ["XAUTHORITY"] = Path.Combine(dir, "none") },
                "--seconds", "1", "--data-dir", dir);
            Assert.True(code == 2, $"exit {code}: {stderr}");
            Assert.Contains($"DISPLAY=:{display}", stderr);
            Assert.Contains("--headless", stderr);
        }
        finally { server.Kill(); }
    }

    /// <summary>
    /// The first case has a number as the key and must be reported by its dotted path; the second
    /// repeats a top-level name.
    /// </summary>
    [Theory]
    [InlineData("""{ "gameAnalytics": { "gameKey": 5 } }""", "\"gameAnalytics.gameKey\"")]
    [InlineData("""{ "remoteConfig": {}, "remoteConfig": {} }""", "\"remoteConfig\" is given twice")]
    public async Task ABadServicesFileStopsWithOneMessageNamingTheFileAndField(string services, string field)
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "services.json"), services);
        var (code, stderr) = await Run(Unchanged, "--headless", "--seconds", "5", "--data-dir", dir);
        Assert.True(code == 2, $"exit {code}: {stderr}");
        Assert.Contains(Path.Combine(dir, "services.json"), stderr);
        Assert.Contains(field, stderr);
    }

    [Fact]
    public async Task WithoutHomeOrADataFolderSettingTheGameRefusesRatherThanSaveInTheWorkingFolder()
    {
        var (code, stderr) = await Run(new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = null }, "--headless", "--seconds", "1");
        Assert.Equal(2, code);
        Assert.Contains("--data-dir", stderr);
        // Data folders default to .local/share under the home folder, so an empty home would turn
        // that into a relative path here.
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, ".local")));
    }

    // Where nothing can be written the game still plays, and says so.
    [Theory]
    [InlineData("log is a folder", "cannot write the log file")]
    [InlineData("data folder is a file", "Progress cannot be saved")]
    public async Task AnUnwritableDataFolderOrLogStillPlays(string kind, string said)
    {
        var dir = TempDir();
        var data = Path.Combine(dir, "data");
        // A folder in the log's place cannot be opened as a file, and a file in the data folder's
        // place cannot hold anything. Unlike permission bits, both also stop root.
        if (kind == "log is a folder") Directory.CreateDirectory(Path.Combine(data, "deadstack.log"));
        else File.WriteAllText(data, "");
        // The dump sits beside the data path, not inside it, because in the second case that path
        // is a file.
        var dump = Path.Combine(dir, "state.json");
        var (code, stderr) = await Run(Unchanged, "--headless", "--autoplay", "--seconds", "30", "--data-dir", data, "--dump-state", dump);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Exactly one line may match, so a warning repeated on each failed write fails the test
        // too.
        Assert.Single(stderr.Split('\n'), l => l.Contains(said, StringComparison.Ordinal));
        Assert.Contains("\"scene\": \"Game\"", File.ReadAllText(dump));
    }
}
