using Deadstack.Game.Content;
namespace Deadstack.Game.Save;

/// <summary>
/// The pass phrase that encrypts every <see cref="Coffer"/> store. It is configuration, not code:
/// the <c>DEADSTACK_COFFER_PASSPHRASE</c> environment variable wins, then the value the services
/// settings file handed to <see cref="Configure"/>, then <see cref="DefaultPassPhrase"/>.
/// Every build that must read existing saves has to resolve to the same value.
/// </summary>
public static class CofferSettings
{
    public const string PassPhraseVariable = "DEADSTACK_COFFER_PASSPHRASE";
    public const int PassPhraseLength = 100;

    public const string ShippedFileName = "coffer.json";

    static readonly Lazy<string> shipped = new(LoadShipped);

    /// <summary>The pass phrase shipped in content/data/coffer.json; used when nothing else is set.</summary>
    public static string DefaultPassPhrase => shipped.Value;

    static string LoadShipped() => Read(TableReader.ShippedPath(ShippedFileName));

    /// <summary>The pass phrase a store settings file holds; a file that cannot give a valid one is refused naming it and the field.</summary>
    public static string Read(string path)
    {
        try
        {
            var (file, at) = TableReader.Read(path, "Store settings", TableSchemas.Default.CofferFile);
            var value = at.Text(file.passPhrase, "passPhrase");
            var problem = Check(value);
            return problem is null ? value : throw at.Fail($"\"passPhrase\" is invalid: {problem}");
        }
        catch (InvalidDataException e) { throw new CofferSettingsException(e.Message); }
    }

    // From the service settings of the code running the game, which it follows like the settings do.
    static readonly AsyncLocal<string?> configured = new();

    /// <summary>
    /// The pass phrase in force. Throws <see cref="CofferSettingsException"/> when the environment
    /// variable is set to something that is not a valid pass phrase.
    /// </summary>
    public static string PassPhrase
    {
        get
        {
            string? fromEnvironment = Environment.GetEnvironmentVariable(PassPhraseVariable);
            if (string.IsNullOrEmpty(fromEnvironment))
                return configured.Value ?? DefaultPassPhrase;
            string? problem = Check(fromEnvironment);
            if (problem != null)
                throw new CofferSettingsException($"The environment variable {PassPhraseVariable} is not a valid store pass phrase: {problem}.");
            return fromEnvironment;
        }
    }

    /// <summary>
    /// Sets the pass phrase read from the services settings; null goes back to the default.
    /// Throws <see cref="CofferSettingsException"/> for a value of the wrong form, naming what is wrong
    /// but never echoing the value.
    /// </summary>
    public static void Configure(string? passPhrase)
    {
        if (passPhrase != null)
        {
            string? problem = Check(passPhrase);
            if (problem != null)
                throw new CofferSettingsException($"The store pass phrase setting is invalid: {problem}.");
        }
        configured.Value = passPhrase;
    }

    /// <summary>Null when the text is a valid pass phrase, else a short description of the fault.</summary>
    public static string? Check(string passPhrase)
    {
        if (passPhrase.Length != PassPhraseLength)
            return $"it must be {PassPhraseLength} ASCII letters or digits, but has {passPhrase.Length} characters";
        for (int i = 0; i < passPhrase.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(passPhrase[i]))
                return $"character {i + 1} is not an ASCII letter or digit";
        }
        return null;
    }
}

/// <summary>The store's configuration is unusable; distinct from damaged data.</summary>
public sealed class CofferSettingsException(string message) : Exception(message);
