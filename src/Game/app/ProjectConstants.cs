// Names shared as text or number by the game and its service layer. Each constant's name is its text
// with every character outside letters, digits and underscore turned into an underscore, so a tag
// "Pet Shop" is Tags.Pet_Shop; comparisons always use the text, never the name.
namespace ProjectConstants;

/// <summary>
/// The values are build indexes: GetName casts a member to int and uses it as a position in
/// ScenesNameArray. A new scene therefore goes in before END, END moves up by one, and SceneIDs and
/// ScenesNameArray get the same entry at the same position.
/// </summary>
public enum Scenes
{
    Init = 0,
    Game = 1,
    // Count marker, not a scene.
    END = 2,
}

/// <summary>
/// The same build indexes as the Scenes enum, as plain ints for calls that take a number without a
/// cast. Nothing ties the two together at compile time, so change them as a pair.
/// </summary>
public static class SceneIDs
{
    public const int Init = 0;
    public const int Game = 1;
}

public static class SceneNames
{
    /// <summary>
    /// Stands in for an index without a scene. It is ordinary text and not null, so a caller that
    /// must detect a bad index has to compare with this constant; a null check will not notice it.
    /// </summary>
    public const string INVALID_SCENE = "InvalidScene";

    // Indexed by build index.
    public static readonly string[] ScenesNameArray = ["Init", "Game"];

    /// <summary>
    /// Turns a build index into its scene name and does not throw on a bad one. With two names in
    /// the array, 1 gives "Game", while -1 and 2 fail the range test and give "InvalidScene".
    /// </summary>
    public static string GetSceneName(int scene)
    {
        // Every build index has a name, the start-up scene at 0 included.
        return scene >= 0 && scene < ScenesNameArray.Length ? ScenesNameArray[scene] : INVALID_SCENE;
    }
}

public static class ExtentionHelpers
{
    /// <summary>
    /// Scenes.Game becomes 1 and gives "Game". The marker Scenes.END becomes 2, which is past the
    /// last name, so it gives INVALID_SCENE. Unlike ToString, the text comes from ScenesNameArray
    /// and not from the member's own name.
    /// </summary>
    public static string GetName(this Scenes scene) => SceneNames.GetSceneName((int)scene);
}

public static class SortingLayers
{
    public const int Default = 0;
}

/// <summary>
/// These are const, so the compiler copies each text into the code that uses it and they can serve
/// as case labels. Changing a text means changing the tag on the objects that carry it too, since a
/// mismatch shows up only as a comparison that fails at run time.
/// </summary>
public static class Tags
{
    // Built into the engine.
    public const string Untagged = "Untagged";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string EditorOnly = "EditorOnly";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string GameController = "GameController";

    /// <summary>
    /// From here on the tags are the game's own. Several names, such as Woman, Head, Player, Enemy
    /// and Ground, also exist in Layers, but there they are numbers: Tags.Player is the text
    /// "Player" and Layers.Player is 10.
    /// </summary>
    public const string Collider = "Collider";
    public const string Main = "Main";
    public const string Tree = "Tree";
    public const string House = "House";
    public const string Blueprint = "Blueprint";
    public const string Enemy = "Enemy";
    public const string Bullet = "Bullet";
    public const string Woman = "Woman";
    public const string Base = "Base";
    public const string Head = "Head";
    public const string Exchange = "Exchange";
    public const string Money = "Money";
    public const string Fence = "Fence";
    public const string Base_Upgrade = "Base Upgrade";
    public const string Weapon_Upgrade = "Weapon Upgrade";
    public const string Pet_Shop = "Pet Shop";
    public const string Watch_Tower = "Watch Tower";
    public const string Ground = "Ground";
    public const string Companion_Upgrade = "Companion Upgrade";
    public const string Health = "Health";
    public const string Doctor = "Doctor";
    public const string Skill = "Skill";
    public const string Arrow = "Arrow";
    public const string Rewarded = "Rewarded";
    // A thrown boss object.
    public const string Gurbuz = "Gurbuz";
    // The knock-back bus.
    public const string Bus = "Bus";
    public const string Key = "Key";
    // The spin-wheel vehicle.
    public const string Carkifelek = "Carkifelek";
}

/// <summary>
/// Each layer number is a bit position in an int mask, so it must lie between 0 and 31 and be used
/// by one layer only. The numbers have a gap at 3, so do not loop over them as if they were a full
/// run.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int Ignore_Raycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 6;
    public const int Character = 7;
    public const int Woman = 8;
    public const int Head = 9;
    public const int Player = 10;
    public const int Enemy = 11;
    // Objects that must not collide with characters.
    public const int Degilmez = 12;
    public const int Truck = 13;
    public const int Scout = 14;

    /// <summary>
    /// A mask has the single bit of its layer set: DefaultMask is 1 &lt;&lt; 0 = 1 and GroundMask
    /// is 1 &lt;&lt; 6 = 64. Join several with |, so PlayerMask | EnemyMask is 1024 + 2048 = 3072.
    /// Both kinds are ints and the compiler cannot tell them apart: the layer number 10, passed as
    /// a mask, is binary 1010 and selects layers 1 and 3 instead of Player.
    /// </summary>
    public const int DefaultMask = 1 << Default;
    public const int TransparentFXMask = 1 << TransparentFX;
    public const int Ignore_RaycastMask = 1 << Ignore_Raycast;
    public const int WaterMask = 1 << Water;
    public const int UIMask = 1 << UI;
    public const int GroundMask = 1 << Ground;
    public const int CharacterMask = 1 << Character;
    public const int WomanMask = 1 << Woman;
    public const int HeadMask = 1 << Head;
    public const int PlayerMask = 1 << Player;
    public const int EnemyMask = 1 << Enemy;
    public const int DegilmezMask = 1 << Degilmez;
    public const int TruckMask = 1 << Truck;
    /// <summary>
    /// Derived from Scout like its neighbours, giving 1 &lt;&lt; 14 = 16384; renumbering a layer
    /// above moves its mask along with it.
    /// </summary>
    public const int ScoutMask = 1 << Scout;
}

// The axis names of the input table. Movement comes from the on-screen joystick, not from these.
public static class Axes
{
    /// <summary>
    /// The texts must match the input table letter for letter. Where a text has spaces, nameof is
    /// no substitute for the constant: nameof(Mouse_X) gives "Mouse_X", but the axis is "Mouse X".
    /// </summary>
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";
    public const string Fire3 = "Fire3";
    public const string Jump = "Jump";
    public const string Mouse_X = "Mouse X";
    public const string Mouse_Y = "Mouse Y";
    public const string Mouse_ScrollWheel = "Mouse ScrollWheel";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Enable_Debug_Button_1 = "Enable Debug Button 1";
    public const string Enable_Debug_Button_2 = "Enable Debug Button 2";
    public const string Debug_Reset = "Debug Reset";
    public const string Debug_Next = "Debug Next";
    public const string Debug_Previous = "Debug Previous";
    public const string Debug_Validate = "Debug Validate";
    public const string Debug_Persistent = "Debug Persistent";
    public const string Debug_Multiplier = "Debug Multiplier";
    public const string Debug_Horizontal = "Debug Horizontal";
    public const string Debug_Vertical = "Debug Vertical";
}

// Mirrors the service layer's settings object. Switches are "True" or "False"; the four *_Enabled keys
// are where the ad and purchase switches are stored and fetched.
public static class AppConstants
{
    /// <summary>
    /// The switches are text, so they cannot be tested as conditions directly. The capital T
    /// matches what bool.ToString gives; an ordinal comparison with "true" fails, while bool.Parse
    /// accepts either spelling.
    /// </summary>
    public const string LanternEnabled = "True";
    public const string AdjustEnabled = "True";
    public const string FirebaseEnabled = "True";
    public const string FacebookEnabled = "False";
    /// <summary>
    /// This and the next three hold a key, not a state: the text is the constant's own name, so
    /// comparing it with "True" is false whatever the switch is set to. The states themselves are
    /// bools in AppSettings.
    /// </summary>
    public const string Rewarded_Ads_Enabled = "Rewarded_Ads_Enabled";
    public const string Interstitial_Ads_Enabled = "Interstitial_Ads_Enabled";
    public const string Banner_Ads_Enabled = "Banner_Ads_Enabled";
    public const string Purchase_Enabled = "Purchase_Enabled";
    /// <summary>
    /// Of the four mediation switches, this is the only one that is "True".
    /// </summary>
    public const string AdmostMediationEnabled = "True";
    public const string ApplovinmaxMediationEnabled = "False";
    public const string MopubMediationEnabled = "False";
    public const string IronsourceMediationEnabled = "False";
    public const string EngineIAPEnabled = "False";
    public const string RevenuecatEnabled = "False";
    public const string VerboseDebugLogEnabled = "True";
    /// <summary>
    /// The last two describe the mirrored settings object itself, its name and its flags as text;
    /// neither is a switch or a key.
    /// </summary>
    public const string name = "BramblewickSettings";
    public const string hideFlags = "None";
}

// Analytics event names (text equals name) and Adjust event tokens. The tokens belong to the attribution
// account, so they come from the shipped token file rather than from this source.
public static class Events
{
    // Ad life cycle.
    public const string Rewarded_Ready_Fail = "Rewarded_Ready_Fail";
    public const string Interstitial_Ready_Fail = "Interstitial_Ready_Fail";
    public const string Banner_Show = "Banner_Show";
    public const string Banner_Show_Fail = "Banner_Show_Fail";
    public const string Banner_Fail = "Banner_Fail";
    public const string Banner_Click = "Banner_Click";
    public const string Banner_Clicked_Network = "Banner_Clicked_Network";
    public const string Interstitial_Sdk_Fail = "Interstitial_Sdk_Fail";
    public const string Interstitial_Fail = "Interstitial_Fail";
    public const string Interstitial_Show = "Interstitial_Show";
    /// <summary>
    /// The lower-case "fail" is in the text as well as in the name, unlike Rewarded_Show_Fail. An
    /// ordinal search for "Interstitial_Show_Fail" does not find this event.
    /// </summary>
    public const string Interstitial_Show_fail = "Interstitial_Show_fail";
    public const string Interstitial_Click = "Interstitial_Click";
    public const string Interstitial_Click_Network = "Interstitial_Click_Network";
    public const string Rewarded_Sdk_Fail = "Rewarded_Sdk_Fail";
    public const string Rewarded_Fail = "Rewarded_Fail";
    public const string Rewarded_Show = "Rewarded_Show";
    public const string Rewarded_Show_Fail = "Rewarded_Show_Fail";
    public const string Rewarded_Click = "Rewarded_Click";
    public const string Rewarded_Click_Network = "Rewarded_Click_Network";
    // Parameter names of the ad events.
    public const string Error = "Error";
    public const string Network = "Network";

    /// <summary>
    /// One name for each level from 1 to 30, with the number unpadded, so "Level_Complete_" + 7
    /// matches Level_Complete_7. Level 31 and above have no constant. These are analytics names;
    /// the level1_complete family further down holds Adjust tokens, and the two must not be
    /// swapped.
    /// </summary>
    public const string Level_Complete_1 = "Level_Complete_1";
    public const string Level_Complete_2 = "Level_Complete_2";
    public const string Level_Complete_3 = "Level_Complete_3";
    public const string Level_Complete_4 = "Level_Complete_4";
    public const string Level_Complete_5 = "Level_Complete_5";
    public const string Level_Complete_6 = "Level_Complete_6";
    public const string Level_Complete_7 = "Level_Complete_7";
    public const string Level_Complete_8 = "Level_Complete_8";
    public const string Level_Complete_9 = "Level_Complete_9";
    public const string Level_Complete_10 = "Level_Complete_10";
    public const string Level_Complete_11 = "Level_Complete_11";
    public const string Level_Complete_12 = "Level_Complete_12";
    public const string Level_Complete_13 = "Level_Complete_13";
    public const string Level_Complete_14 = "Level_Complete_14";
    public const string Level_Complete_15 = "Level_Complete_15";
    public const string Level_Complete_16 = "Level_Complete_16";
    public const string Level_Complete_17 = "Level_Complete_17";
    public const string Level_Complete_18 = "Level_Complete_18";
    public const string Level_Complete_19 = "Level_Complete_19";
    public const string Level_Complete_20 = "Level_Complete_20";
    public const string Level_Complete_21 = "Level_Complete_21";
    public const string Level_Complete_22 = "Level_Complete_22";
    public const string Level_Complete_23 = "Level_Complete_23";
    public const string Level_Complete_24 = "Level_Complete_24";
    public const string Level_Complete_25 = "Level_Complete_25";
    public const string Level_Complete_26 = "Level_Complete_26";
    public const string Level_Complete_27 = "Level_Complete_27";
    public const string Level_Complete_28 = "Level_Complete_28";
    public const string Level_Complete_29 = "Level_Complete_29";
    public const string Level_Complete_30 = "Level_Complete_30";

    public const string Upgrade = "Upgrade";
    public const string Select = "Select";

    // Adjust tokens, read once from the token file when this class is first used.
    public static readonly string level1_start = Token(nameof(level1_start));
    /// <summary>
    /// The token fields are static readonly and not const because their values are looked up at run
    /// time, so they cannot be case labels or attribute arguments. nameof makes the field name the
    /// key into the token table: renaming a field changes the key it asks for, and the table must
    /// be renamed with it. The const names above are compiled into their callers, so using those
    /// does not run these lookups.
    /// </summary>
    public static readonly string level2_start = Token(nameof(level2_start));
    public static readonly string level3_start = Token(nameof(level3_start));
    public static readonly string level4_start = Token(nameof(level4_start));
    public static readonly string level5_start = Token(nameof(level5_start));
    public static readonly string level6_start = Token(nameof(level6_start));
    public static readonly string level7_start = Token(nameof(level7_start));
    public static readonly string level8_start = Token(nameof(level8_start));
    public static readonly string level9_start = Token(nameof(level9_start));
    public static readonly string level10_start = Token(nameof(level10_start));
    /// <summary>
    /// The start, complete and died families each cover levels 1 to 10 only, although the analytics
    /// names go up to 30. Code that picks a token by level needs an answer for level 11 onwards.
    /// </summary>
    public static readonly string level1_complete = Token(nameof(level1_complete));
    public static readonly string level2_complete = Token(nameof(level2_complete));
    public static readonly string level3_complete = Token(nameof(level3_complete));
    public static readonly string level4_complete = Token(nameof(level4_complete));
    public static readonly string level5_complete = Token(nameof(level5_complete));
    public static readonly string level6_complete = Token(nameof(level6_complete));
    public static readonly string level7_complete = Token(nameof(level7_complete));
    public static readonly string level8_complete = Token(nameof(level8_complete));
    public static readonly string level9_complete = Token(nameof(level9_complete));
    public static readonly string level10_complete = Token(nameof(level10_complete));
    public static readonly string level1_died = Token(nameof(level1_died));
    public static readonly string level2_died = Token(nameof(level2_died));
    public static readonly string level3_died = Token(nameof(level3_died));
    public static readonly string level4_died = Token(nameof(level4_died));
    public static readonly string level5_died = Token(nameof(level5_died));
    public static readonly string level6_died = Token(nameof(level6_died));
    public static readonly string level7_died = Token(nameof(level7_died));
    public static readonly string level8_died = Token(nameof(level8_died));
    public static readonly string level9_died = Token(nameof(level9_died));
    public static readonly string level10_died = Token(nameof(level10_died));

    /// <summary>
    /// Offers mostly come as a shown and a clicked token, sent as separate events. Heal and upgrade
    /// have a clicked token only, so a shown event cannot be assumed for every offer.
    /// </summary>
    public static readonly string rw_damage_shown = Token(nameof(rw_damage_shown));
    public static readonly string rw_damage_clicked = Token(nameof(rw_damage_clicked));
    public static readonly string rw_doubleheads_shown = Token(nameof(rw_doubleheads_shown));
    public static readonly string rw_doubleheads_clicked = Token(nameof(rw_doubleheads_clicked));
    public static readonly string rw_heal_clicked = Token(nameof(rw_heal_clicked));
    public static readonly string rw_hometravel_shown = Token(nameof(rw_hometravel_shown));
    public static readonly string rw_hometravel_clicked = Token(nameof(rw_hometravel_clicked));
    public static readonly string rw_revive_shown = Token(nameof(rw_revive_shown));
    public static readonly string rw_revive_clicked = Token(nameof(rw_revive_clicked));
    public static readonly string rw_upgrade_clicked = Token(nameof(rw_upgrade_clicked));
    public static readonly string rw_capacity_shown = Token(nameof(rw_capacity_shown));
    public static readonly string rw_capacity_clicked = Token(nameof(rw_capacity_clicked));
    public static readonly string rw_partyoffer_shown = Token(nameof(rw_partyoffer_shown));
    public static readonly string rw_partyoffer_clicked = Token(nameof(rw_partyoffer_clicked));
    /// <summary>
    /// Its clicked partner is the next field, whose prefix differs; a key built by swapping "shown"
    /// for "clicked" in this name would not match it.
    /// </summary>
    public static readonly string rw_tradeoffer_shown = Token(nameof(rw_tradeoffer_shown));
    // Spelt "tw" in the attribution account.
    public static readonly string tw_tradeoffer_clicked = Token(nameof(tw_tradeoffer_clicked));

    public static readonly string bonuslevel_start = Token(nameof(bonuslevel_start));
    public static readonly string spinwheel_clicked = Token(nameof(spinwheel_clicked));

    // Six-digit placeholders until real tokens are configured; the three ad-revenue events share one.
    public static readonly string Ads_Revenue_Banner = Token(nameof(Ads_Revenue_Banner));
    /// <summary>
    /// Each revenue field asks for its own key, so the three can be given different tokens in the
    /// table without a change here. While they share one, the token alone does not tell which kind
    /// of advert earned the revenue.
    /// </summary>
    public static readonly string Ads_Revenue_Inter = Token(nameof(Ads_Revenue_Inter));
    public static readonly string Ads_Revenue_Rewarded = Token(nameof(Ads_Revenue_Rewarded));
    /// <summary>
    /// A token, like the revenue fields above, despite being capitalised in the style of the
    /// analytics names.
    /// </summary>
    public static readonly string Level_Fail = Token(nameof(Level_Fail));

    /// <summary>
    /// Looks a token up by the exact name of its field, with no default for a missing one. It runs
    /// inside the static initialisers, so an exception here surfaces as a
    /// TypeInitializationException, and later reads of any token field fail the same way, not just
    /// the one whose lookup failed.
    /// </summary>
    private static string Token(string name) => AdjustTokenTable.Shipped[name];
}
