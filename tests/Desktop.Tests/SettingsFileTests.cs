/*
 * Pins down how settings are loaded, saved and set aside when unreadable, how key bindings
 * translate keys, and how the game starts from such a file. A test writes to a temporary folder
 * that belongs to its instance and is deleted on Dispose; xUnit makes a new instance for each
 * case, so no file carries over. Some tests call SettingsFile and KeyBindings directly. Others run
 * the game as a separate process with that folder as its data directory and read the state it
 * dumps.
 */
using System.Text.Json.Nodes;
using Deadstack.Desktop.Settings;
using Deadstack.Engine.Input;

namespace Deadstack.Desktop.Tests;

public sealed class SettingsFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("deadstack-settings-").FullName;
    string PathOf => Path.Combine(dir, SettingsFile.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void SavedSettingsLoadBackAndKeysThisVersionDoesNotKnowAreKept()
    {
        // Mixes values the game knows with a member and an action it does not know, so that one
        // save can show both are treated properly.
        File.WriteAllText(PathOf, """{ "masterVolume": 0.5, "fromANewerVersion": { "x": [1, 2] }, "keys": { "pause": "P", "dance": "F5" } }""");
        var file = SettingsFile.Load(PathOf);
        Assert.Null(file.problem);
        Assert.Equal(0.5f, file.settings.masterVolume);
        Assert.Equal(Key.P, file.settings.keys[KeyAction.Pause]);

        file.settings.musicVolume = 0.25f;
        file.settings.windowWidth = 1600;
        file.settings.windowHeight = 900;
        file.settings.frameCap = 0;
        file.settings.antialias = false;
        // TryBind returns null when the key was taken on, and otherwise the reason for refusing
        // it.
        Assert.Null(file.settings.keys.TryBind(KeyAction.Bot, Key.F6));
        Assert.True(file.Save());

        var again = SettingsFile.Load(PathOf);
        Assert.Null(again.problem);
        var s = again.settings;
        Assert.Equal((0.5f, 0.25f, 1600, 900, 0, (bool?)false), (s.masterVolume, s.musicVolume, s.windowWidth, s.windowHeight, s.frameCap, s.antialias));
        // F3 was neither in the file nor bound here: an action the file leaves out keeps its
        // default.
        Assert.Equal((Key.P, Key.F6, Key.F3), (s.keys[KeyAction.Pause], s.keys[KeyAction.Bot], s.keys[KeyAction.Console]));
        // Unknown members do not appear in the typed settings, so the raw JSON has to be read to
        // see that they survived the save.
        var json = JsonNode.Parse(File.ReadAllText(PathOf))!;
        Assert.Equal(2, json["fromANewerVersion"]!["x"]![1]!.GetValue<int>());
        Assert.Equal("F5", json["keys"]!["dance"]!.GetValue<string>());
        // A finished save must leave no temporary file beside the real one.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));
    }

    [Fact]
    public void NoFileMeansDefaultsAndNothingWritten()
    {
        var file = SettingsFile.Load(PathOf);
        Assert.Null(file.problem);
        Assert.Equal(1f, file.settings.masterVolume);
        Assert.True(file.settings.keys.IsDefault);
        // Loading alone must not create the file; only a save does.
        Assert.False(File.Exists(PathOf));
    }

    /// <summary>
    /// One fault per case, with the text that the message must contain to point at it. The keys
    /// cases cover a wrong type, an unknown name, a number in quotes (which Enum.Parse would
    /// accept), a key that is already taken and a key reserved for the menus.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "")]
    [InlineData("[1, 2]", "top level")]
    [InlineData("""{ "masterVolume": "loud" }""", "masterVolume")]
    [InlineData("""{ "effectsVolume": 1.5 }""", "effectsVolume")]
    [InlineData("""{ "frameCap": 45 }""", "frameCap")]
    [InlineData("""{ "windowWidth": 12 }""", "windowWidth")]
    [InlineData("""{ "vsync": "yes" }""", "vsync")]
    [InlineData("""{ "antialias": "maybe" }""", "antialias")]
    [InlineData("""{ "keys": ["W"] }""", "keys")]
    [InlineData("""{ "keys": { "pause": "Banana" } }""", "keys.pause")]
    [InlineData("""{ "keys": { "pause": "3" } }""", "keys.pause")]
    [InlineData("""{ "keys": { "bot": "F3" } }""", "keys.bot")]
    [InlineData("""{ "keys": { "moveUp": "Enter" } }""", "keys.moveUp")]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsWithDefaults(string content, string field)
    {
        File.WriteAllText(PathOf, content);
        var file = SettingsFile.Load(PathOf);

        Assert.NotNull(file.problem);
        Assert.Contains(SettingsFile.FileName, file.problem);
        Assert.Contains(field, file.problem);
        Assert.Equal(1f, file.settings.masterVolume);
        Assert.True(file.settings.keys.IsDefault);
        // The bad file is moved and not copied: the normal name is free again and exactly one file
        // with the old content remains under the new name.
        Assert.False(File.Exists(PathOf));
        var aside = Assert.Single(Directory.GetFiles(dir, SettingsFile.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The message gives the new name, so that a player can find the file.
        Assert.Contains(Path.GetFileName(aside), file.problem);

        // Saving starts a fresh file and leaves the kept one alone.
        Assert.True(file.Save());
        Assert.Null(SettingsFile.Load(PathOf).problem);
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [WindowFact]
    public async Task TheGameStartsWithDefaultsBesideAKeptAsideBadFile()
    {
        TestDisplay.Ensure();
        // Volume and width are valid here and only the pause key is not. The defaults expected
        // below show that one bad value discards the whole file, not just that entry.
        File.WriteAllText(PathOf, """{ "masterVolume": 0.3, "windowWidth": 800, "keys": { "pause": 42 } }""");
        var dump = Path.Combine(dir, "state.json");
        var (code, stderr) = await ProgramRun.Run(AppContext.BaseDirectory, "--seconds", "1", "--data-dir", dir, "--dump-state", dump);
        // A bad file must not stop the game: it exits normally and names the faulty field on
        // stderr.
        Assert.True(code == 0, stderr);
        Assert.True(stderr.Contains("keys.pause"), stderr);
        Assert.True(Directory.GetFiles(dir, SettingsFile.FileName + ".unreadable-*").Length == 1, string.Join(", ", Directory.GetFiles(dir)));
        var text = File.ReadAllText(dump);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var window = doc.RootElement.GetProperty("window");
        var seen = (window.GetProperty("width").GetInt32(), window.GetProperty("masterVolume").GetDouble(), window.GetProperty("keys").GetProperty("pause").GetString());
        Assert.True(seen == (1280, 1.0, "Escape"), $"{seen} in {window}\n{stderr}");
    }

    [WindowTheory]
    [InlineData(null, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public async Task AntialiasingAutoLeavesItOffOnSoftwareGl(bool? setting, bool multisampled)
    {
        TestDisplay.Ensure();
        // A null case stands for the "auto" setting and is written as that word; the other two are
        // written as JSON booleans.
        File.WriteAllText(PathOf, setting is { } on ? $$"""{ "antialias": {{(on ? "true" : "false")}} }""" : """{ "antialias": "auto" }""");
        var dump = Path.Combine(dir, "state.json");
        var (code, stderr) = await ProgramRun.Run(AppContext.BaseDirectory, "--seconds", "1", "--data-dir", dir, "--dump-state", dump);
        Assert.True(code == 0, stderr);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        // The test display is Xvfb, whose GL draws on the CPU.
        Assert.Equal(multisampled, doc.RootElement.GetProperty("window").GetProperty("antialias").GetBoolean());
    }

    [WindowTheory]
    [InlineData(1600, 900, false)]
    [InlineData(4000, 3000, false)]
    [InlineData(700, 5000, false)]
    [InlineData(1280, 720, true)]
    public async Task TheWindowOpensAsSavedClampedToTheScreen(int width, int height, bool fullScreen)
    {
        TestDisplay.Ensure();
        // The doubled dollar sign makes {{ }} the interpolation holes, so single braces stay plain
        // JSON.
        File.WriteAllText(PathOf, $$"""{ "windowWidth": {{width}}, "windowHeight": {{height}}, "fullScreen": {{(fullScreen ? "true" : "false")}} }""");
        var dump = Path.Combine(dir, "state.json");
        var (code, stderr) = await ProgramRun.Run(AppContext.BaseDirectory, "--seconds", "1", "--data-dir", dir, "--dump-state", dump);
        Assert.True(code == 0, stderr);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        var window = doc.RootElement.GetProperty("window");
        // The screen size is read from the dump, so the expected values hold whatever size the
        // test display has.
        var screen = window.GetProperty("screen");
        var (sw, sh) = (screen[0].GetInt32(), screen[1].GetInt32());
        // Width and height are limited separately: a saved 700 by 5000 keeps its width on any
        // screen at least 700 wide and loses only height. Full screen ignores the saved size.
        var expected = fullScreen ? (sw, sh) : (Math.Min(width, sw), Math.Min(height, sh));
        Assert.Equal((expected, fullScreen), ((window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()), window.GetProperty("fullScreen").GetBoolean()));
    }

    [Fact]
    public void BindingsRefuseTakenKeysAndMapChosenKeysOntoTheActionKeys()
    {
        var keys = new KeyBindings();
        Assert.Contains("service console", keys.TryBind(KeyAction.Bot, Key.F3));
        Assert.Contains("menus", keys.TryBind(KeyAction.Pause, Key.Enter));
        Assert.Contains("wall ring", keys.TryBind(KeyAction.MoveUp, Key.R));
        // The refused attempt left the old key in place. Binding an action to the key it already
        // has, as the next line does, is no conflict.
        Assert.Equal(Key.F8, keys[KeyAction.Bot]);
        Assert.Null(keys.TryBind(KeyAction.Bot, Key.F8));

        Assert.Null(keys.TryBind(KeyAction.MoveUp, Key.I));
        Assert.Null(keys.TryBind(KeyAction.Pause, Key.P));
        // The chosen key arrives as the key the game reads; the old key no longer does it; others pass.
        Assert.Equal((Key.W, Key.None, Key.Escape, Key.None, Key.R, Key.S),
            (keys.Logical(Key.I), keys.Logical(Key.W), keys.Logical(Key.P), keys.Logical(Key.Escape), keys.Logical(Key.R), keys.Logical(Key.S)));
        // Freed keys can be taken again.
        Assert.Null(keys.TryBind(KeyAction.Bot, Key.W));
        // W now triggers the bot action, so it reaches the game as F8, that action's default key.
        Assert.Equal(Key.F8, keys.Logical(Key.W));

        keys.ResetToDefaults();
        Assert.True(keys.IsDefault);
        Assert.Equal(Key.W, keys.Logical(Key.W));
    }
}
