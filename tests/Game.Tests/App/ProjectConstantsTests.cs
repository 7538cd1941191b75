/*
 * Compares the generated-style constant classes with tables written out here, so that a changed,
 * missing or additional constant fails a test. Constants collects the compile-time constants of a
 * class by reflection, TokenFields collects the read-only fields of Events, and AssertSameTable
 * compares two tables without regard to order. The Adjust tokens are the exception to the written
 * tables: they are compared with the shipped token file and then checked for form and uniqueness.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using ProjectConstants;

namespace Deadstack.Game.Tests.App;

public class ProjectConstantsTests
{
    /// <summary>
    /// END is one past the last scene, so it must be treated like any other index out of range. The
    /// negative and extreme values check both ends of that range, and both lookup methods must
    /// agree.
    /// </summary>
    [Theory]
    [InlineData(Scenes.Init, "Init")]
    [InlineData(Scenes.Game, "Game")]
    [InlineData(Scenes.END, "InvalidScene")]
    [InlineData((Scenes)(-1), "InvalidScene")]
    [InlineData((Scenes)int.MinValue, "InvalidScene")]
    [InlineData((Scenes)int.MaxValue, "InvalidScene")]
    public void SceneNamesFollowBuildIndices(Scenes scene, string expected)
    {
        Assert.Equal(expected, scene.GetName());
        Assert.Equal(expected, SceneNames.GetSceneName((int)scene));
    }

    [Fact]
    public void SceneIdsIndexTheNameArray()
    {
        Assert.Equal(["Init", "Game"], SceneNames.ScenesNameArray);
        Assert.Equal((int)Scenes.Init, SceneIDs.Init);
        Assert.Equal((int)Scenes.Game, SceneIDs.Game);
        // END has to equal the number of names, two here. Adding a scene means extending the enum,
        // the ids and the name array together.
        Assert.Equal((int)Scenes.END, SceneNames.ScenesNameArray.Length);
        Assert.Equal("Game", SceneNames.ScenesNameArray[SceneIDs.Game]);
        Assert.Equal(0, SortingLayers.Default);
    }

    [Fact]
    public void TagsHoldTheTextsWithTheirBlanks()
    {
        // An underscore in a constant's name can stand for a blank in its text, as in Base_Upgrade
        // and "Base Upgrade". Lookups by tag need the text with the blank.
        var expected = new Dictionary<string, object>
        {
            ["Untagged"] = "Untagged", ["Respawn"] = "Respawn", ["Finish"] = "Finish",
            ["EditorOnly"] = "EditorOnly", ["MainCamera"] = "MainCamera", ["Player"] = "Player",
            ["GameController"] = "GameController", ["Collider"] = "Collider", ["Main"] = "Main",
            ["Tree"] = "Tree", ["House"] = "House", ["Blueprint"] = "Blueprint", ["Enemy"] = "Enemy",
            ["Bullet"] = "Bullet", ["Woman"] = "Woman", ["Base"] = "Base", ["Head"] = "Head",
            ["Exchange"] = "Exchange", ["Money"] = "Money", ["Fence"] = "Fence",
            ["Base_Upgrade"] = "Base Upgrade", ["Weapon_Upgrade"] = "Weapon Upgrade", ["Pet_Shop"] = "Pet Shop",
            ["Watch_Tower"] = "Watch Tower", ["Ground"] = "Ground", ["Companion_Upgrade"] = "Companion Upgrade",
            ["Health"] = "Health", ["Doctor"] = "Doctor", ["Skill"] = "Skill", ["Arrow"] = "Arrow",
            ["Rewarded"] = "Rewarded", ["Gurbuz"] = "Gurbuz", ["Bus"] = "Bus", ["Key"] = "Key",
            ["Carkifelek"] = "Carkifelek",
        };
        // A key repeated in this initialiser would silently overwrite the earlier one; the count
        // reveals that.
        Assert.Equal(35, expected.Count);
        AssertSameTable(expected, Constants(typeof(Tags)));
    }

    [Fact]
    public void AxesHoldTheInputTableNames()
    {
        var expected = new Dictionary<string, object>
        {
            ["Horizontal"] = "Horizontal", ["Vertical"] = "Vertical", ["Fire1"] = "Fire1", ["Fire2"] = "Fire2",
            ["Fire3"] = "Fire3", ["Jump"] = "Jump", ["Mouse_X"] = "Mouse X", ["Mouse_Y"] = "Mouse Y",
            ["Mouse_ScrollWheel"] = "Mouse ScrollWheel", ["Submit"] = "Submit", ["Cancel"] = "Cancel",
            ["Enable_Debug_Button_1"] = "Enable Debug Button 1", ["Enable_Debug_Button_2"] = "Enable Debug Button 2",
            ["Debug_Reset"] = "Debug Reset", ["Debug_Next"] = "Debug Next", ["Debug_Previous"] = "Debug Previous",
            ["Debug_Validate"] = "Debug Validate", ["Debug_Persistent"] = "Debug Persistent",
            ["Debug_Multiplier"] = "Debug Multiplier", ["Debug_Horizontal"] = "Debug Horizontal",
            ["Debug_Vertical"] = "Debug Vertical",
        };
        // Guards the table above against a repeated key, as in the tag test.
        Assert.Equal(21, expected.Count);
        AssertSameTable(expected, Constants(typeof(Axes)));
    }

    [Fact]
    public void EveryLayerHasItsSingleBitMask()
    {
        // Layer 3 has no constant, so the numbers are not continuous and must not be derived from
        // position.
        var numbers = new Dictionary<string, int>
        {
            ["Default"] = 0, ["TransparentFX"] = 1, ["Ignore_Raycast"] = 2, ["Water"] = 4, ["UI"] = 5,
            ["Ground"] = 6, ["Character"] = 7, ["Woman"] = 8, ["Head"] = 9, ["Player"] = 10, ["Enemy"] = 11,
            ["Degilmez"] = 12, ["Truck"] = 13, ["Scout"] = 14,
        };
        var expected = new Dictionary<string, object>();
        foreach (var (name, number) in numbers)
        {
            expected[name] = number;
            // Each layer needs a second constant with just its own bit set: Water is 4, so
            // WaterMask is 1 << 4 = 16.
            expected[name + "Mask"] = 1 << number;
        }
        AssertSameTable(expected, Constants(typeof(Layers)));
        // Written as plain numbers so that the shift used to build the table is itself checked: 1
        // << 14 = 16384.
        Assert.Equal(16384, Layers.ScoutMask);
        Assert.Equal(16, Layers.WaterMask);
    }

    [Fact]
    public void AppConstantsMirrorTheSettingsObject()
    {
        // The switches are the texts "True" and "False", not booleans. The four ad and purchase
        // entries hold their own names, which are the keys the settings are stored under.
        var expected = new Dictionary<string, object>
        {
            ["LanternEnabled"] = "True", ["AdjustEnabled"] = "True", ["FirebaseEnabled"] = "True",
            ["FacebookEnabled"] = "False", ["Rewarded_Ads_Enabled"] = "Rewarded_Ads_Enabled",
            ["Interstitial_Ads_Enabled"] = "Interstitial_Ads_Enabled", ["Banner_Ads_Enabled"] = "Banner_Ads_Enabled",
            ["Purchase_Enabled"] = "Purchase_Enabled", ["AdmostMediationEnabled"] = "True",
            ["ApplovinmaxMediationEnabled"] = "False", ["MopubMediationEnabled"] = "False",
            ["IronsourceMediationEnabled"] = "False", ["EngineIAPEnabled"] = "False",
            ["RevenuecatEnabled"] = "False", ["VerboseDebugLogEnabled"] = "True",
            ["name"] = "BramblewickSettings", ["hideFlags"] = "None",
        };
        Assert.Equal(17, expected.Count);
        AssertSameTable(expected, Constants(typeof(AppConstants)));
    }

    [Fact]
    public void PlainEventNamesEqualTheirConstantNames()
    {
        // Spelling and case count here, including the small f in Interstitial_Show_fail, since
        // each value must equal its constant's name.
        var names = new List<string>
        {
            "Rewarded_Ready_Fail", "Interstitial_Ready_Fail", "Banner_Show", "Banner_Show_Fail", "Banner_Fail",
            "Banner_Click", "Banner_Clicked_Network", "Interstitial_Sdk_Fail", "Interstitial_Fail",
            "Interstitial_Show", "Interstitial_Show_fail", "Interstitial_Click", "Interstitial_Click_Network",
            "Rewarded_Sdk_Fail", "Rewarded_Fail", "Rewarded_Show", "Rewarded_Show_Fail", "Rewarded_Click",
            "Rewarded_Click_Network", "Error", "Network", "Upgrade", "Select",
        };
        for (var level = 1; level <= 30; level++)
            names.Add("Level_Complete_" + level);

        // The lambda states object as its return type so that the dictionary matches the type
        // AssertSameTable takes.
        var expected = names.ToDictionary(n => n, object (n) => n);
        AssertSameTable(expected, Constants(typeof(Events)));
    }

    [Fact]
    public void EventTokensComeFromTheShippedFile()
    {
        var tokens = TokenFields();
        // The 23 names and 30 levels of the test above make 53 constants, and the 52 tokens bring
        // the total to 105.
        Assert.Equal(105, Constants(typeof(Events)).Count + tokens.Count);

        var shipped = AdjustTokenTable.Load(AdjustTokenTable.ShippedPath);
        // Sorted by key, because neither the file nor reflection has to give the same order.
        Assert.Equal(shipped.Entries.OrderBy(e => e.Key), tokens.OrderBy(e => e.Key));
    }

    // Checked here on its own, not through the loader, so a loader that lets a bad default through fails.
    [Fact]
    public void ShippedTokensHaveTheirFormAndAreDistinct()
    {
        var tokens = TokenFields();
        string[] adRevenue = ["Ads_Revenue_Banner", "Ads_Revenue_Inter", "Ads_Revenue_Rewarded"];
        var placeholders = adRevenue.Append("Level_Fail").ToHashSet();
        // Removing the three ad revenue names and Level_Fail from the 52 entries leaves the 48
        // real tokens.
        var real = tokens.Where(t => !placeholders.Contains(t.Key)).Select(t => t.Value).ToList();

        Assert.Equal(48, real.Count);
        Assert.All(real, t => Assert.Matches(new Regex("^[a-z0-9]{6}$"), t));
        Assert.Equal(real.Count, real.Distinct().Count());

        Assert.All(placeholders, p => Assert.Matches(new Regex("^[0-9]{6}$"), tokens[p]));
        // The three ad revenue entries share one placeholder, so one distinct value remains. They
        // are therefore kept out of the uniqueness check on the real tokens.
        Assert.Single(adRevenue.Select(n => tokens[n]).Distinct());
        Assert.NotEqual(tokens["Ads_Revenue_Banner"], tokens["Level_Fail"]);
        // A placeholder of six digits also fits the pattern for real tokens, so the form alone
        // would not reveal a clash.
        Assert.DoesNotContain(tokens["Ads_Revenue_Banner"], real);
        Assert.DoesNotContain(tokens["Level_Fail"], real);
    }

    /// <summary>
    /// IsInitOnly picks the static readonly fields, whose values are set at run time. Reading one
    /// runs the initialisation of Events, so a token file that cannot be loaded would surface here.
    /// </summary>
    private static Dictionary<string, string> TokenFields() =>
        typeof(Events).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsInitOnly)
            .ToDictionary(f => f.Name, f => (string)f.GetValue(null)!);

    /// <summary>
    /// IsLiteral picks const fields only, leaving out the read-only tokens. The raw value is read
    /// from metadata, and for an enum constant it would be the underlying number.
    /// </summary>
    private static Dictionary<string, object> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => f.GetRawConstantValue()!);

    /// <summary>
    /// Sorting both sides makes the order of declaration irrelevant, and comparing whole sequences
    /// catches additional entries as well as missing ones. Ordinal comparison keeps the sort the
    /// same under any culture.
    /// </summary>
    private static void AssertSameTable(Dictionary<string, object> expected, Dictionary<string, object> actual) =>
        Assert.Equal(expected.OrderBy(e => e.Key, StringComparer.Ordinal),
            actual.OrderBy(e => e.Key, StringComparer.Ordinal));
}
