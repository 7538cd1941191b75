/*
 * Publishes one component per runtime through a static property, so that other classes can reach
 * the game scene's interface and marker objects without searching for them. Awake stores the
 * component in a per-runtime holder, and callers then read its public fields directly. The class
 * does no work of its own beyond that: showing, hiding and writing to the elements is left to the
 * callers. BotBonusLevel, for example, decides its next tap from which of these objects are
 * showing. The fields must be filled before anything reads them, since Awake checks none of them.
 */
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;

namespace Deadstack.Game.App;

/// <summary>
/// The game scene's registry of HUD and panel elements. The HUD builder fills every reference when it
/// makes the canvas; code reads them and never reassigns them.
/// </summary>
public sealed class UIActor : Behaviour
{
    /// <summary>
    /// Null until an instance has run Awake in the current runtime, so callers must allow for that.
    /// The getter returns the stored reference as it is, without the Exists test that
    /// RunStats.Current makes.
    /// </summary>
    public static UIActor? Instance { get => instance.Value; set => instance.Value = value; }

    /// <summary>
    /// The holder is static but its value belongs to a runtime, so a new runtime does not start
    /// with the previous one's elements.
    /// </summary>
    static readonly PerRuntime<UIActor?> instance = new();

    // HUD bars
    public Image healthbar = null!;
    /// <summary>
    /// The null! initialiser only quiets the compiler's nullable check; at run time the field is
    /// null until it is filled, and using it earlier throws.
    /// </summary>
    public Image cooldownbar = null!;
    public Image timeBar = null!;
    public Image maxStackBar = null!;

    // HUD elements
    public GameObject joystick = null!;
    /// <summary>
    /// Typed as a GameObject, unlike the Text fields after it, so changing its wording means
    /// fetching the text component first.
    /// </summary>
    public GameObject maxStackText = null!;
    public Text moneyText = null!;
    public Text headsText = null!;
    public Image lockImage = null!;
    public GameObject keyPanel = null!;
    public Image keys = null!;
    public Image deadPanelTimer = null!;
    public Text deadPanelTimerText = null!;
    public Button reviveButton = null!;
    public Text hintPanel = null!;
    /// <summary>Stands in the world (the level sign in the base), not on the canvas.</summary>
    public TextMesh levelPanelText = null!;

    // Panels and screens
    public GameObject inGamePanel = null!;
    public GameObject deadPanel = null!;
    public GameObject mainPanel = null!;
    public GameObject joystickPanel = null!;
    public GameObject normalGunPanel = null!;
    public GameObject maxedGunPanel = null!;
    public GameObject weaponsPanel = null!;
    public GameObject gunPanel = null!;
    public GameObject weaponScrollView = null!;
    public GameObject spinWinPanel = null!;
    public GameObject spinImage = null!;
    public GameObject spinText = null!;

    // Level transition and tiers
    public Image levelGecis = null!;
    public RawImage tiers = null!;

    // Prize icons
    public Sprite money = null!;
    public Sprite damageBoost = null!;
    public Sprite headBoost = null!;
    public Sprite homeBoost = null!;
    public Sprite capacityBoost = null!;

    // Scene markers and objects
    public GameObject ai = null!;
    public GameObject dog = null!;
    public GameObject info = null!;
    public GameObject baseMap = null!;
    public GameObject npcArea = null!;
    public GameObject enemyArea = null!;
    public GameObject center = null!;
    public GameObject exchange3xArea = null!;
    public GameObject exchange3xPanel = null!;
    public GameObject trader = null!;
    public GameObject traderPanel = null!;
    public GameObject bonuslevel = null!;
    /// <summary>
    /// BotBonusLevel.Drive checks this before anything else: once it is showing and carries a
    /// Button component, the bot taps it. Moving that component to a child would make the bot miss
    /// it.
    /// </summary>
    public GameObject spinButton = null!;
    /// <summary>
    /// The bot taps the screen to start the drive only while this shows, levelGecis does not, and
    /// LevelManager's start flag is still false.
    /// </summary>
    public GameObject swipeScreen = null!;
    public GameObject portal = null!;
    public GameObject bossPanel = null!;
    public Image boss1Image = null!;
    public Image boss2Image = null!;
    /// <summary>
    /// Starts as an empty list rather than null, so entries can be added straight away; indexing it
    /// before then throws an out-of-range error, not a null one.
    /// </summary>
    public List<Image> gunImages = new();

    // Camera rigs
    public GameObject mainCam = null!;
    public GameObject playerCam = null!;
    public GameObject baseCam = null!;
    public GameObject baseUpgCam = null!;
    public GameObject wpUpgCam = null!;
    public GameObject utilityUpgCam = null!;
    public GameObject charUpgCam = null!;
    public GameObject petUpgCam = null!;
    public GameObject towerUpgCam = null!;
    public GameObject companionUpgCam = null!;
    public GameObject doctorCam = null!;
    public GameObject magicCam = null!;

    // Effects
    public GameObject rocketExplosion = null!;

    // Upgrade panels
    public GameObject characterUpgradePanel = null!;
    public GameObject utilityUpgradePanel = null!;
    public GameObject wpUpgradePanel = null!;

    // Weapon upgrade
    public Text wpUpgradeCostText = null!;
    public Text wpUpgradeLevelText = null!;
    public Image wpUpgradeLevelImage = null!;
    public GameObject gunUpgradePanel = null!;
    public GameObject skillsPanel = null!;
    public GameObject petUpgradePanel = null!;

    // Pet upgrade
    public Text petUpgradeCostText = null!;
    public Text petUpgradeLevelText = null!;
    public Button petBuyButton = null!;

    // Companion upgrade
    public GameObject companionUpgradePanel = null!;
    public Text companionUpgradeCostText = null!;
    public Text companionUpgradeLevelText = null!;
    public Image companionUpgradeLevelImage = null!;
    public Text companionSoldierNameText = null!;
    public Text companionSoldierDamageText = null!;
    public Text companionSoldierHealthText = null!;
    public Text companionSoldierStorageText = null!;
    public GameObject companionSoldierOpenImage = null!;
    public GameObject companionButtonRW = null!;
    public GameObject companionButton = null!;
    /// <summary>
    /// A GameObject, where petBuyButton is a Button, so click handling or interactable has to go
    /// through GetComponent here.
    /// </summary>
    public GameObject companionBuyButton = null!;

    // Weapon buttons
    public GameObject wpButton = null!;
    public Image gun1 = null!;
    public Image gun2 = null!;
    public Text gun1DamageText = null!;
    public Text gun2DamageText = null!;
    public GameObject wpButtonRW = null!;

    // Character stats; a ...ButtonRW pays with a rewarded video
    public Text healthUpgradeCostText = null!;
    public Text healthUpgradeLevelText = null!;
    public Text healthUpgradeValueText = null!;
    public GameObject healthButtonRW = null!;
    public GameObject healthButton = null!;
    public Image healthUpgradeLevelImage = null!;
    /// <summary>
    /// Each of the five stats repeats the same six references: cost, level and value texts, two
    /// buttons and a level image. A sixth stat would need all six.
    /// </summary>
    public Text speedUpgradeCostText = null!;
    public Text speedUpgradeLevelText = null!;
    public Text speedUpgradeValueText = null!;
    public GameObject speedButtonRW = null!;
    public GameObject speedButton = null!;
    public Image speedUpgradeLevelImage = null!;
    public Text capacityUpgradeCostText = null!;
    public Text capacityUpgradeLevelText = null!;
    public Text capacityUpgradeValueText = null!;
    public GameObject capacityButtonRW = null!;
    public GameObject capacityButton = null!;
    public Image capacityUpgradeLevelImage = null!;
    /// <summary>
    /// Belongs to the money stat's upgrade row; moneyText is the HUD's text and money is a sprite,
    /// so the three are not interchangeable.
    /// </summary>
    public Text moneyUpgradeCostText = null!;
    public Text moneyUpgradeLevelText = null!;
    public Text moneyUpgradeValueText = null!;
    public GameObject moneyButtonRW = null!;
    public GameObject moneyButton = null!;
    public Image moneyUpgradeLevelImage = null!;
    public Text armorUpgradeCostText = null!;
    public Text armorUpgradeLevelText = null!;
    public Text armorUpgradeValueText = null!;
    public GameObject armorButtonRW = null!;
    public GameObject armorButton = null!;
    public Image armorUpgradeLevelImage = null!;

    // Doctor
    public GameObject doctorPanel = null!;
    public Text doctorCostText = null!;
    public Text doctorHealthText = null!;
    public Button doctorRestoreMoneyButton = null!;

    /// <summary>
    /// Replaces whatever was registered before, so the last instance to wake is the one callers
    /// get.
    /// </summary>
    public override void Awake() => Instance = this;
}
