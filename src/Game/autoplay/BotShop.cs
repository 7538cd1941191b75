using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;
using static Deadstack.Game.Autoplay.BotSight;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// What to buy and where, from the prices and levels the station panels show: a friend once the shop is open,
/// the weapon's next step before anything else, then the cheapest character or utility step the money pays.
/// </summary>
internal sealed class BotShop(BotBody body) : BotDuty(body)
{
    /// <summary>Goes to the station with an affordable step; hurt, the money is kept for the doctor until it covers the heal.</summary>
    public bool Buy(Player p, Vector3 pos)
    {
        if (!BuysBeforeHealing(p, pos, out var station)) return false;
        Say("buying an upgrade");
        legs.GoAndStand(pos, station.transform.position);
        return true;
    }

    /// <summary>The character is not hurt and a step is affordable: buying it comes before the doctor.</summary>
    public bool BuysBeforeHealing(Player p, Vector3 pos) => BuysBeforeHealing(p, pos, out _);

    bool BuysBeforeHealing(Player p, Vector3 pos, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameObject? station)
    {
        station = null;
        var upgrades = UpgradeManager.Instance;
        if (upgrades is null || !(p.health >= BotDoctor.HurtShare * p.maxHealth)) return false;
        station = AffordableStation(p, upgrades, pos);
        return station is not null;
    }

    /// <summary>The station with a step the money pays for (the money in hand unless given).</summary>
    public GameObject? AffordableStation(Player p, UpgradeManager m, Vector3 pos, float? purse = null)
    {
        float money = purse ?? p.myItems.money;
        // A friend once the shop is open and the price is there: the soldier first, then the pet.
        if (m.Record("Companion").open && Affordable(m, "Companion", money) && SoldierNext(m) && Nearest(sight.soldierStations, pos) is { } soldier) return soldier;
        var pet = m.Record("Pet");
        if (pet.open && pet.level == 0 && money >= pet.cost && Nearest(sight.petShops, pos) is { } shop) return shop;
        // The weapon is what the boss fight turns on: its next step comes first, and from the second level on,
        // until the weapon is armed for it, the other steps are paid only from what is left beyond half its price.
        if (WeaponStepAffordable(m, money) && Nearest(sight.weaponStations, pos) is { } armoury) return armoury;
        money -= WeaponSaving(m);
        bool character = m.Record("Character").open &&
                         (Affordable(m, "Health", money) || Affordable(m, "Speed", money) || Affordable(m, "Armor", money));
        bool utility = m.Record("Utility").open && (Affordable(m, "Capacity", money) || Affordable(m, "Money", money));
        var c = character ? Nearest(sight.characterStations, pos) : null;
        var u = utility ? Nearest(sight.utilityStations, pos) : null;
        if (c is null) return u;
        if (u is null) return c;
        return Vector3.DistanceSquared(c.transform.position, pos) <= Vector3.DistanceSquared(u.transform.position, pos) ? c : u;
    }

    /// <summary>The cheapest step on the open character or utility panel that the money pays for.</summary>
    public Button? CheapestAffordable(Player p, UIActor ui, GameObject panel)
    {
        var m = UpgradeManager.Instance;
        if (m is null) return null;
        Button? best = null;
        int bestCost = int.MaxValue;
        float money = p.myItems.money - WeaponSaving(m);
        Consider(ui.healthButton, "Health");
        Consider(ui.speedButton, "Speed");
        Consider(ui.armorButton, "Armor");
        Consider(ui.capacityButton, "Capacity");
        Consider(ui.moneyButton, "Money");
        return best;

        void Consider(GameObject? button, string key)
        {
            if (button is null || !button.activeInHierarchy || !button.transform.IsChildOf(panel.transform)) return;
            var info = m.Record(key);
            if (info.level > 9 || money < info.cost || info.cost >= bestCost) return;
            var b = button.GetComponent<Button>();
            if (b is null || !b.interactable) return;
            best = b;
            bestCost = info.cost;
        }
    }

    /// <summary>The soldier's hire or upgrade button when it shows and the price can be paid.</summary>
    public static Button? SoldierButton(Player p, UIActor ui)
    {
        var m = UpgradeManager.Instance;
        if (m is null || !Affordable(m, "Companion", p.myItems.money) || !SoldierNext(m)) return null;
        var go = Shown(ui.companionBuyButton) ? ui.companionBuyButton : Shown(ui.companionButton) ? ui.companionButton : null;
        var b = go?.GetComponent<Button>();
        return b is not null && b.interactable ? b : null;
    }

    /// <summary>Hire the soldier first; his upgrades wait until the pet is bought (or cannot be).</summary>
    static bool SoldierNext(UpgradeManager m)
    {
        var pet = m.Record("Pet");
        return m.Record("Companion").level == 0 || !pet.open || pet.level > 0;
    }

    public static Button? PetButton(Player p, UIActor ui)
    {
        var m = UpgradeManager.Instance;
        var b = ui.petBuyButton;
        if (m is null || b is null || !b.interactable || !Shown(b.gameObject)) return null;
        var pet = m.Record("Pet");
        return pet.level == 0 && p.myItems.money >= pet.cost ? b : null;
    }

    static bool Affordable(UpgradeManager m, string key, float money)
    {
        var info = m.Record(key);
        return info.level <= 9 && money >= info.cost;
    }

    /// <summary>
    /// The weapon's next step is open and paid for. Each level lets the ladder climb three weapons (the panel
    /// shows the next as locked beyond that), and the list ends somewhere.
    /// </summary>
    public static bool WeaponStepAffordable(UpgradeManager m, float money)
    {
        var w = m.Record("Weapon");
        return w.open && !WeaponAtCap(m) && money >= w.cost;
    }

    /// <summary>The weapon ladder can climb no further on this level (or at all).</summary>
    public static bool WeaponAtCap(UpgradeManager m)
    {
        var w = m.Record("Weapon");
        int levelCount = LevelManager.Instance?.levelCount ?? 1;
        int count = WeaponManager.Instance?.weapons.Count ?? 0;
        return w.level >= count || levelCount * 3 < w.level + 1;
    }

    /// <summary>
    /// The weapon is at least the first one this level unlocks (the ladder opens three a level), and never
    /// below the third, the best of the first level.
    /// </summary>
    internal static bool WeaponForLevel(int weaponLevel, int levelCount) => weaponLevel >= Math.Max(3, 3 * levelCount - 2);

    /// <summary>
    /// What the bot keeps back towards the next weapon step while the weapon is not yet armed for the level.
    /// The first level's areas never refill, so its money is all there is and saving it would only leave the
    /// character weak: there nothing is kept back.
    /// </summary>
    static float WeaponSaving(UpgradeManager m)
    {
        var w = m.Record("Weapon");
        int levelCount = LevelManager.Instance?.levelCount ?? 1;
        if (levelCount <= 1 || !w.open || WeaponAtCap(m) || WeaponForLevel(w.level, levelCount)) return 0f;
        return 0.5f * w.cost;
    }

    /// <summary>Upgrade steps bought so far, as the station panels show them (levels and step bars).</summary>
    public static int StepsBought(UpgradeManager m)
    {
        int steps = 0;
        foreach (var u in m.UpgradeLists) steps += 5 * u.level + u.process;
        return steps;
    }
}
