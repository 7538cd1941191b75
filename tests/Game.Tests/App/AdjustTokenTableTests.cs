/*
 * Checks how AdjustTokenTable.Load accepts or refuses a token file. Each test works on a file path
 * in its own temporary folder, and the contents come from the shipped table with one change made
 * to it. Refusal means an InvalidDataException whose message names both the file and the offending
 * entry, so most cases compare fragments of that message. Faulty builds the broken texts, and the
 * fault names in the test data must match its switch.
 */
using System.Text.Json.Nodes;
using ProjectConstants;

namespace Deadstack.Game.Tests.App;

public sealed class AdjustTokenTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees a table written by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("adjust-tokens-").FullName;
    private readonly string path;

    /// <summary>
    /// Only the path is set here, no file is written. The missing file test depends on that.
    /// </summary>
    public AdjustTokenTableTests() => path = Path.Combine(folder, AdjustTokenTable.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The first value selects a case in Faulty, the second is the part of the message that must
    /// appear. A new rule needs an entry in both places.
    /// </summary>
    [Theory]
    [InlineData("missing", "\"level3_died\" is missing")]
    [InlineData("unknown", "\"level11_start\" is not an Adjust token")]
    [InlineData("uppercase", "\"rw_heal_clicked\" must be 6 lowercase letters or digits")]
    [InlineData("short", "\"level1_start\" must be 6 lowercase letters or digits")]
    [InlineData("long", "\"level1_start\" must be 6 lowercase letters or digits")]
    [InlineData("punctuation", "\"bonuslevel_start\" must be 6 lowercase letters or digits")]
    [InlineData("number", "\"level1_start\" holds the wrong kind of value")]
    [InlineData("null", "\"spinwheel_clicked\" must be a text")]
    [InlineData("placeholder letters", "\"Level_Fail\" must be a placeholder of 6 digits")]
    [InlineData("ad placeholders differ", "\"Ads_Revenue_Inter\" must hold the same placeholder as \"Ads_Revenue_Banner\"")]
    [InlineData("token repeated", "\"level2_start\" has the same token as entry \"level1_start\"")]
    [InlineData("placeholders shared", "\"Level_Fail\" has the same token as entry \"Ads_Revenue_Banner\"")]
    [InlineData("token equals placeholder", "\"Level_Fail\" has the same token as entry \"spinwheel_clicked\"")]
    [InlineData("entry twice", "\"level1_start\" appears more than once")]
    [InlineData("array", "expected an object")]
    [InlineData("broken json", "is not valid JSON")]
    public void BadTableIsRefusedNamingFileAndEntry(string fault, string expected)
    {
        // Building the text outside Assert.Throws keeps a mistake in the set-up from passing as a
        // refused table.
        File.WriteAllText(path, Faulty(fault));

        var thrown = Assert.Throws<InvalidDataException>(() => AdjustTokenTable.Load(path));
        Assert.Contains(path, thrown.Message);
        Assert.Contains(expected, thrown.Message);
    }

    [Fact]
    public void MissingFileIsRefusedNamingIt()
    {
        var thrown = Assert.Throws<InvalidDataException>(() => AdjustTokenTable.Load(path));
        Assert.Contains($"\"{path}\" cannot be read", thrown.Message);
    }

    [Fact]
    public void ReconfiguredTableIsAccepted()
    {
        var json = Shipped();
        json["level1_start"] = "zz9zz9";
        // The ad revenue entries must share one placeholder, so they are changed together;
        // changing one alone would be refused.
        foreach (var name in AdjustTokenTable.AdRevenueNames)
            json[name] = "000001";
        File.WriteAllText(path, json.ToJsonString());

        var table = AdjustTokenTable.Load(path);
        Assert.Equal("zz9zz9", table["level1_start"]);
        Assert.Equal("000001", table["Ads_Revenue_Rewarded"]);
        Assert.Equal(52, table.Entries.Count);
    }

    /// <summary>
    /// Parses the shipped file anew on each call, so edits made for one case touch neither the file
    /// nor another case.
    /// </summary>
    private static JsonObject Shipped() =>
        JsonNode.Parse(File.ReadAllText(AdjustTokenTable.ShippedPath))!.AsObject();

    private static string Faulty(string fault)
    {
        var json = Shipped();
        switch (fault)
        {
            case "missing": json.Remove("level3_died"); break;
            case "unknown": json["level11_start"] = "q1w2e3"; break;
            case "uppercase": json["rw_heal_clicked"] = "ABC123"; break;
            case "short": json["level1_start"] = "abc12"; break;
            case "long": json["level1_start"] = "abc1234"; break;
            case "punctuation": json["bonuslevel_start"] = "ab-c12"; break;
            case "number": json["level1_start"] = 123456; break;
            // This keeps the entry and gives it a JSON null, which is reported differently from an
            // entry that was removed.
            case "null": json["spinwheel_clicked"] = null; break;
            case "placeholder letters": json["Level_Fail"] = "12345a"; break;
            case "ad placeholders differ":
                // Picks six digits that surely differ from the banner's value. The format stays
                // valid, so only the rule about equal placeholders can refuse the table.
                json["Ads_Revenue_Inter"] = json["Ads_Revenue_Banner"]!.GetValue<string>() == "111111" ? "222222" : "111111";
                break;
            // The text is read out and stored as a new value, because a JSON node that already has
            // a parent cannot be attached a second time.
            case "token repeated": json["level2_start"] = json["level1_start"]!.GetValue<string>(); break;
            case "placeholders shared": json["Level_Fail"] = json["Ads_Revenue_Banner"]!.GetValue<string>(); break;
            // Six digits also satisfy the token format, so only the uniqueness rule applies. The
            // message names Level_Fail as the repeat although spinwheel_clicked is the entry
            // changed here.
            case "token equals placeholder": json["spinwheel_clicked"] = json["Level_Fail"]!.GetValue<string>(); break;
            // A JsonObject cannot hold a key twice, so the duplicate is spliced into the text: the
            // opening brace is cut off and replaced by one that is followed by the extra entry.
            case "entry twice": return "{\"level1_start\": \"zzzzzz\", " + json.ToJsonString()[1..];
            case "array": return "[" + json.ToJsonString() + "]";
            // Cutting the last character removes the closing brace.
            case "broken json": return json.ToJsonString()[..^1];
            default: throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
        return json.ToJsonString();
    }
}
