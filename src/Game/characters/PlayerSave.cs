using Deadstack.Engine;
using Deadstack.Game.Ads;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Characters;

// Progress in the preference store: the purse, the level, the station table and the magic skills by position, the skill slots
// and the character's values. The keys are a stored format.
public sealed partial class Player
{
    /// <summary>
    /// Key texts by record index, made once: the base saves every frame and must not build strings. Games side
    /// by side (tests) share the texts, so a grown list is filled before it is published and read from one copy.
    /// </summary>
    sealed class IndexedKeys
    {
        readonly string format;
        volatile string[] keys = [];
        public IndexedKeys(string format) => this.format = format;

        public string this[int index]
        {
            get
            {
                var known = keys;
                if (index < known.Length) return known[index];
                var grown = new string[Math.Max(index + 1, known.Length * 2)];
                known.CopyTo(grown, 0);
                for (int i = known.Length; i < grown.Length; i++)
                    grown[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
                keys = grown;
                return grown[index];
            }
        }
    }

    static readonly IndexedKeys upgradeLevelKey = new("UpgradeLevel {0}"), upgradeCostKey = new("UpgradeCost {0}"),
        upgradeProcessKey = new("UpgradeProcess {0}"), upgradeOpenKey = new("UpgradeOpen {0}");
    static readonly IndexedKeys slotKey = new("MySkillValue {0}");
    static readonly IndexedKeys skillLevelKey = new("SkillLevel {0}"), skillCostKey = new("SkillCost {0}"),
        skillProcessKey = new("SkillProcess {0}"), skillDamageKey = new("SkillDamage {0}"), skillOpenKey = new("SkillOpen {0}"),
        skillSelectedKey = new("SkillSelected {0}");

    static UpgradeManager? Upgrades => LiveOrFind(UpgradeManager.Instance, includeInactive: true);
    static ReklamManager? Offers => LiveOrFind(ReklamManager.Instance, includeInactive: true);
    static PlayerSkillManager? Magic => LiveOrFind(PlayerSkillManager.Instance, includeInactive: true);
    static LevelManager? Levels => LiveOrFind(LevelManager.Instance, includeInactive: true);

    /// <summary>Keys collected towards the portal; the third opens it at once, so at most two wait here.</summary>
    const string PortalKeysKey = "PortalKeys";
    const float PortalKeys = 3f;

    /// <summary>Writes every progress key (every frame in the base).</summary>
    public void Save()
    {
        Preferences.SetFloat("Money", myItems.money);
        Preferences.SetInt("Head", myItems.head);
        Preferences.SetFloat(PortalKeysKey, myItems.key);
        Preferences.SetInt("Level", Levels?.levelCount ?? 0);

        var upgrades = Upgrades;
        if (upgrades is not null)
        {
            var list = upgrades.UpgradeLists;
            for (int n = 0; n < list.Count; n++)
            {
                var u = list[n];
                Preferences.SetInt(upgradeLevelKey[n], u.level);
                Preferences.SetInt(upgradeCostKey[n], u.cost);
                Preferences.SetInt(upgradeProcessKey[n], u.process);
                Preferences.SetString(upgradeOpenKey[n], u.open ? "True" : "False");
            }
        }

        var magic = Magic;
        if (magic is not null)
        {
            var records = magic.skills;
            for (int n = 0; n < records.Count; n++)
            {
                var k = records[n];
                Preferences.SetInt(skillLevelKey[n], k.level);
                Preferences.SetInt(skillCostKey[n], (int)k.cost);
                Preferences.SetInt(skillProcessKey[n], k.process);
                Preferences.SetInt(skillDamageKey[n], (int)k.damage);
                Preferences.SetString(skillOpenKey[n], k.open ? "True" : "False");
                Preferences.SetString(skillSelectedKey[n], k.selected ? "True" : "False");
            }
        }

        for (int n = 0; n < 3; n++) Preferences.SetInt(slotKey[n], skills[n]);

        Preferences.SetFloat("PlayerHealth", maxHealth);
        Preferences.SetInt("PlayerStack", maxStackCount);
        Preferences.SetInt("PlayerArmor", armor);
        Preferences.SetFloat("PlayerMoney", earnMoneyValue);
        Preferences.SetFloat("PlayerSpeed", Movement?.speed ?? 0f);
        var offers = Offers;
        Preferences.SetInt("HomeRW", offers?.home ?? 0);
        Preferences.SetInt("DamageRW", offers?.damage ?? 0);
        Preferences.SetInt("StorageRW", offers?.storage ?? 0);
        Preferences.SetInt("HeadRW", offers?.speed ?? 0);
    }

    // What a save can hold. A value outside reads as its default (the fresh game's) with a warning naming
    // the key, and the file is kept aside: a level of 2^31 would build a boss list that long, and a money
    // of Infinity could never be written back.
    const int MaxLevel = 10000, MaxCount = 1_000_000;
    const float MaxMoney = 1e12f, MaxHealth = 1e9f, MaxSpeed = 1000f;

    /// <summary>Reads every progress key back; called when the player object is created and progress exists.</summary>
    public void Load()
    {
        myItems.money = Preferences.GetFloat("Money", 0f, 0f, MaxMoney);
        myItems.head = Preferences.GetInt("Head", 0, 0, MaxCount);
        // Older saves have no keys: they read as none collected.
        myItems.key = MathF.Floor(Preferences.GetFloat(PortalKeysKey, 0f, 0f, PortalKeys - 1));
        var levels = Levels;
        if (levels is not null) levels.levelCount = Preferences.GetInt("Level", 1, 1, MaxLevel);

        var upgrades = Upgrades;
        if (upgrades is not null)
        {
            var list = upgrades.UpgradeLists;
            for (int n = 0; n < list.Count; n++)
            {
                // A station added to the table after this progress was saved keeps its authored values
                // instead of reading as level 0, price 0, closed.
                if (!Preferences.HasKey(upgradeLevelKey[n])) continue;
                var u = list[n];
                u.level = Preferences.GetInt(upgradeLevelKey[n], u.level, 0, MaxLevel);
                u.cost = Preferences.GetInt(upgradeCostKey[n], u.cost, 0, int.MaxValue);
                u.process = Preferences.GetInt(upgradeProcessKey[n], u.process, 0, MaxLevel);
                u.open = Preferences.GetString(upgradeOpenKey[n]) == "True";
            }
        }

        if (Preferences.HasKey("MySkillValue 0"))
        {
            var magic = Magic;
            if (magic is not null)
            {
                var records = magic.skills;
                for (int n = 0; n < records.Count; n++)
                {
                    // A skill added to the list after this progress was saved keeps its authored values.
                    if (!Preferences.HasKey(skillLevelKey[n])) continue;
                    var k = records[n];
                    k.level = Preferences.GetInt(skillLevelKey[n], k.level, 0, MaxLevel);
                    k.cost = Preferences.GetInt(skillCostKey[n], (int)k.cost, 0, int.MaxValue);
                    k.process = Preferences.GetInt(skillProcessKey[n], k.process, 0, MaxLevel);
                    k.damage = Preferences.GetInt(skillDamageKey[n], (int)k.damage, 0, int.MaxValue);
                    k.open = Preferences.GetString(skillOpenKey[n]) == "True";
                }
            }
            for (int n = 0; n < 3; n++) skills[n] = Preferences.GetInt(slotKey[n], EmptySkill, 0, EmptySkill);
            magic?.RestoreSlots(this);
        }

        maxHealth = Preferences.GetFloat("PlayerHealth", maxHealth, 1f, MaxHealth);
        maxStackCount = Preferences.GetInt("PlayerStack", maxStackCount, 0, MaxCount);
        armor = Preferences.GetInt("PlayerArmor", armor, 0, MaxLevel);
        earnMoneyValue = Preferences.GetFloat("PlayerMoney", earnMoneyValue, 0f, MaxMoney);
        var move = Movement;
        if (move is not null) move.speed = Preferences.GetFloat("PlayerSpeed", move.speed, 0.1f, MaxSpeed);
        var offers = Offers;
        if (offers is not null)
        {
            offers.home = Preferences.GetInt("HomeRW", 0, 0, MaxCount);
            offers.damage = Preferences.GetInt("DamageRW", 0, 0, MaxCount);
            offers.storage = Preferences.GetInt("StorageRW", 0, 0, MaxCount);
            offers.speed = Preferences.GetInt("HeadRW", 0, 0, MaxCount);
        }
    }
}
