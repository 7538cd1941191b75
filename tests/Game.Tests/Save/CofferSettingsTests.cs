/*
 * Checks which pass phrase is in force and which phrases are refused. The phrase can come from an
 * environment variable, from Configure, or from the built-in default, in that order. The first two
 * are process-wide state, so the constructor clears them before each test and Dispose clears the
 * configured phrase and puts the variable back. The last test covers reading the phrase from a
 * JSON file, which must name the path and the faulty field when it fails.
 */
using Deadstack.Game.Save;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Save;

[Collection(CofferCollection.Name)]
public sealed class CofferSettingsTests : IDisposable
{
    /// <summary>
    /// 99 letters and a digit make the 100 characters a phrase must have.
    /// </summary>
    static readonly string Other = new string('Q', 99) + "7";
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// constructor clears the variable.
    /// </summary>
    readonly string? environmentBefore = Environment.GetEnvironmentVariable(CofferSettings.PassPhraseVariable);

    public CofferSettingsTests()
    {
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, null);
        CofferSettings.Configure(null);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, environmentBefore);
        CofferSettings.Configure(null);
    }

    [Fact]
    public void TheEnvironmentWinsOverTheSettingsFileWhichWinsOverTheDefault()
    {
        Assert.Equal(CofferSettings.DefaultPassPhrase, CofferSettings.PassPhrase);
        // Check returns null for an acceptable phrase and otherwise the text of the complaint.
        Assert.Null(CofferSettings.Check(CofferSettings.DefaultPassPhrase));

        CofferSettings.Configure(Other);
        Assert.Equal(Other, CofferSettings.PassPhrase);

        string fromEnvironment = new string('e', 50) + new string('5', 50);
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, fromEnvironment);
        Assert.Equal(fromEnvironment, CofferSettings.PassPhrase);
        Assert.Equal(fromEnvironment, Encryptor.KEY_PHRASE);

        // Both sources have to be cleared to reach the default; with the variable alone removed,
        // the configured phrase would apply again.
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, null);
        CofferSettings.Configure(null);
        Assert.Equal(CofferSettings.DefaultPassPhrase, CofferSettings.PassPhrase);
    }

    /// <summary>
    /// Each row pairs a phrase with a fragment of its message. Positions count from 1, so 40
    /// letters before the bad one give "character 41". The space ending "character 1 " keeps it
    /// from matching "character 100".
    /// </summary>
    public static TheoryData<string, string> BadPhrases => new()
    {
        { new string('a', 99), "99 characters" },
        { new string('a', 101), "101 characters" },
        { "", "0 characters" },
        { new string('a', 40) + "é" + new string('a', 59), "character 41" },
        { new string('a', 99) + " ", "character 100" },
        { "-" + new string('a', 99), "character 1 " },
        { new string('a', 50) + "٣" + new string('a', 49), "character 51" }, // a digit, but not ASCII
    };

    [Theory]
    [MemberData(nameof(BadPhrases))]
    public void APhraseOfTheWrongFormIsRefusedWithAClearMessageThatHidesIt(string phrase, string says)
    {
        Assert.Contains(says, CofferSettings.Check(phrase));

        var configured = Assert.Throws<CofferSettingsException>(() => CofferSettings.Configure(phrase));
        Assert.Contains(says, configured.Message);
        // A refused phrase must not take effect: the one in force before the call stays.
        Assert.Equal(CofferSettings.DefaultPassPhrase, CofferSettings.PassPhrase);

        if (phrase.Length == 0)
            return; // an empty variable counts as unset
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, phrase);
        // Setting the variable checks nothing; the phrase is judged when the property is read, so
        // the exception surfaces here.
        var fromEnvironment = Assert.Throws<CofferSettingsException>(() => CofferSettings.PassPhrase);
        Assert.Contains(CofferSettings.PassPhraseVariable, fromEnvironment.Message);
        Assert.Contains(says, fromEnvironment.Message);
        Assert.DoesNotContain(phrase, fromEnvironment.Message);
    }

    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("{", "is not valid JSON")]
    [InlineData("""{ "passPhrase": 7 }""", "\"passPhrase\" holds the wrong kind of value")]
    [InlineData("""{ "pass": "x" }""", "\"pass\" is not a field of this table")]
    [InlineData("{}", "\"passPhrase\" must be a non-empty text")]
    [InlineData("""{ "passPhrase": "short" }""", "\"passPhrase\" is invalid: it must be 100 ASCII letters or digits")]
    public void ABadStoreSettingsFileIsRefusedNamingTheFileAndTheField(string? text, string message)
    {
        using var dir = new ScratchFolder("coffer");
        var path = Path.Combine(dir.path, CofferSettings.ShippedFileName);
        // The folder is made even when text is null and no file is written, because the valid file
        // at the end needs it.
        Directory.CreateDirectory(dir.path);
        if (text is not null) File.WriteAllText(path, text);
        var e = Assert.Throws<CofferSettingsException>(() => CofferSettings.Read(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(message, e.Message);

        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON.
        // Reading the same path again shows that an earlier failure does not stick.
        File.WriteAllText(path, $$"""{ "passPhrase": "{{Other}}" }""");
        Assert.Equal(Other, CofferSettings.Read(path));
    }
}
