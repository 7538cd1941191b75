using Deadstack.Game.Content;

namespace ProjectConstants;

// The Adjust event tokens of the attribution account, read from a JSON object of constant name to token.
// Every token is 6 lowercase letters or digits and no two entries share one, except the ad-revenue
// entries, which until real tokens are configured share one six-digit placeholder; Level_Fail has a
// second, different one. A file that breaks any rule is refused as a whole, naming the file and entry.
public sealed class AdjustTokenTable
{
    public const string FileName = "adjust-tokens.json";
    public const string LevelFailName = "Level_Fail";
    public const int TokenLength = 6;

    /// <summary>
    /// Filled before any table can be read, since Read, KindOf and AllNames all depend on it.
    /// </summary>
    public static IReadOnlyList<string> TokenNames { get; } = BuildTokenNames();
    public static IReadOnlyList<string> AdRevenueNames { get; } =
        ["Ads_Revenue_Banner", "Ads_Revenue_Inter", "Ads_Revenue_Rewarded"];

    // The table that ships beside the game, in its data folder.
    public static string ShippedPath { get; } = TableReader.ShippedPath(FileName);

    /// <summary>
    /// Nothing is read until Shipped is first used. A failure is remembered, so each later use
    /// throws again without another look at the file.
    /// </summary>
    private static readonly Lazy<AdjustTokenTable> shipped = new(() => Load(ShippedPath));

    // Throws InvalidDataException with the loader's message when the shipped file is bad. Read it at
    // start-up so that a bad file stops the game there, not inside the first use of Events.
    public static AdjustTokenTable Shipped => shipped.Value;

    private readonly Dictionary<string, string> tokens;

    /// <summary>
    /// Private, and called only by TryLoad after Read has succeeded, so every instance holds the
    /// complete, checked set of entries.
    /// </summary>
    private AdjustTokenTable(Dictionary<string, string> tokens) => this.tokens = tokens;

    public IReadOnlyDictionary<string, string> Entries => tokens;

    /// <summary>
    /// Names are compared exactly, case included. As Read insists on every known name, this throws
    /// only for a name outside the lists.
    /// </summary>
    public string this[string name] =>
        tokens.TryGetValue(name, out var token)
            ? token
            : throw new KeyNotFoundException($"No Adjust token is named \"{name}\".");

    public static AdjustTokenTable Load(string path)
    {
        var (file, table) = TableReader.Read(path, "Adjust token file", TableSchemas.Default.DictionaryStringString);
        return new AdjustTokenTable(Check(file, table));
    }

    private static Dictionary<string, string> Check(Dictionary<string, string?> file, TableSpot table)
    {
        var tokens = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in file)
        {
            var kind = KindOf(name);
            if (kind == Kind.Unknown)
                throw table.Fail($"entry \"{name}\" is not an Adjust token this game sends");
            var token = value ?? throw table.Fail($"entry \"{name}\" must be a text");
            if (kind == Kind.Token && !IsToken(token))
                throw table.Fail($"entry \"{name}\" must be {TokenLength} lowercase letters or digits");
            if (kind == Kind.Placeholder && !IsPlaceholder(token))
                throw table.Fail($"entry \"{name}\" must be a placeholder of {TokenLength} digits");
            tokens.Add(name, token);
        }

        foreach (var name in AllNames())
        {
            if (!tokens.ContainsKey(name))
                throw table.Fail($"entry \"{name}\" is missing");
        }

        var shared = tokens[AdRevenueNames[0]];
        for (var i = 1; i < AdRevenueNames.Count; i++)
        {
            if (tokens[AdRevenueNames[i]] != shared)
                throw table.Fail($"entry \"{AdRevenueNames[i]}\" must hold the same placeholder as \"{AdRevenueNames[0]}\"");
        }

        // The ad-revenue entries count once: they share their placeholder by design.
        var owners = new Dictionary<string, string>(StringComparer.Ordinal) { [shared] = AdRevenueNames[0] };
        foreach (var name in AllNames())
        {
            if (IsAdRevenue(name))
                continue;
            if (owners.TryGetValue(tokens[name], out var owner))
                throw table.Fail($"entry \"{name}\" has the same token as entry \"{owner}\"; every token must be distinct");
            owners.Add(tokens[name], name);
        }
        return tokens;
    }

    /// <summary>
    /// Decides which format rule Read applies to an entry's value; Unknown makes it refuse the
    /// file.
    /// </summary>
    private enum Kind { Unknown, Token, Placeholder }

    private static Kind KindOf(string name)
    {
        if (name == LevelFailName || IsAdRevenue(name))
            return Kind.Placeholder;
        foreach (var tokenName in TokenNames)
        {
            if (tokenName == name)
                return Kind.Token;
        }
        return Kind.Unknown;
    }

    private static bool IsAdRevenue(string name)
    {
        foreach (var adName in AdRevenueNames)
        {
            if (adName == name)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The order shapes the messages: the first missing name is the one reported, and because
    /// Level_Fail comes last, a clash names it as the entry at fault and the earlier one as the
    /// owner.
    /// </summary>
    private static IEnumerable<string> AllNames()
    {
        foreach (var name in TokenNames)
            yield return name;
        foreach (var name in AdRevenueNames)
            yield return name;
        yield return LevelFailName;
    }

    /// <summary>An attribution token's form: <see cref="TokenLength"/> lowercase letters or digits.</summary>
    public static bool IsToken(string token)
    {
        if (token.Length != TokenLength)
            return false;
        foreach (var c in token)
        {
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Stricter than IsToken: "123456" passes both, "abc123" only IsToken.
    /// </summary>
    private static bool IsPlaceholder(string token)
    {
        if (token.Length != TokenLength)
            return false;
        foreach (var c in token)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Gives 3 stages times 10 levels, level1_start to level10_died, and then 18 fixed names. The
    /// strings are the file's keys, so their spelling, including the "tw_" one, must match the file
    /// letter for letter or the whole file is refused.
    /// </summary>
    private static string[] BuildTokenNames()
    {
        var names = new List<string>();
        foreach (var stage in new[] { "start", "complete", "died" })
        {
            for (var level = 1; level <= 10; level++)
                names.Add($"level{level}_{stage}");
        }
        names.AddRange([
            "rw_damage_shown", "rw_damage_clicked", "rw_doubleheads_shown", "rw_doubleheads_clicked",
            "rw_heal_clicked", "rw_hometravel_shown", "rw_hometravel_clicked", "rw_revive_shown",
            "rw_revive_clicked", "rw_upgrade_clicked", "rw_capacity_shown", "rw_capacity_clicked",
            "rw_partyoffer_shown", "rw_partyoffer_clicked", "rw_tradeoffer_shown", "tw_tradeoffer_clicked",
            "bonuslevel_start", "spinwheel_clicked",
        ]);
        return names.ToArray();
    }
}
