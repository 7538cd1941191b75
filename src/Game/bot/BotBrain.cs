using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;
using Deadstack.Game.Services;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// What the bot decides each frame, from what a player can see: its health, money and stack, the panels
/// on screen, where the stations, exchange points and enemies are. Priorities: answer an open panel,
/// wait out death, heal when low, trade a full stack, buy an affordable upgrade, else fight.
/// </summary>
internal sealed class BotBrain
{
    readonly BotHands hands;
    public string doing = "";

    // Zones of the map, looked up now and then (the map changes only with the level).
    readonly List<GameObject> exchanges = new(), characterStations = new(), utilityStations = new(), doctors = new();
    readonly List<GameObject> soldierStations = new(), petShops = new(), weaponStations = new(), keys = new();
    readonly List<ZombieManager> areas = new();
    // Each area's ground, beside it in the same order.
    readonly List<Bounds> grounds = new();
    const float ThresholdMargin = 3f;
    readonly List<GameObject> heads = new(), crates = new();
    float nextScan = -1f;

    // Stuck handling: no progress towards a goal for a while means a detour, then giving the goal up.
    Vector3 lastPos;
    float lastProgressAt;
    float detourUntil;
    readonly Dictionary<ZombieManager, float> avoidUntil = new();
    ZombieManager? fightArea;

    // Panels: taps are spaced so labels and buttons catch up between them.
    float nextTapAt;
    float panelOpenedAt = -1f;
    float leaveStationUntil = -1f;
    float doctorRefusedUntil = -1f;
    Vector3 leaveFrom;

    const float FightDistance = 6f;
    const float ArriveRadius = 0.9f;

    public BotBrain(InputState input) => hands = new BotHands(input);

    static float Now => Time.unscaledTime;

    public void LetGo() => hands.LetGo();

    string logged = "";

    public void Think()
    {
        Decide();
        // One log line per change of mind, for reading a run back.
        if (!ReferenceEquals(doing, logged))
        {
            logged = doing;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "bot {0:F1}s: {1}", Time.time, doing));
        }
    }

    void Decide()
    {
        // A full-screen advert covers everything: whatever was about to be tapped now lies under it.
        var advert = AdvertShown();
        if (advert is not null && hands.busy && !hands.Tapping(advert)) hands.LetGo();
        hands.Continue();
        if (hands.busy) return;
        if (advert is not null)
        {
            CloseAdvert(advert);
            return;
        }
        var p = EngineObject.FindObjectOfType<Player>();
        var ui = UIActor.Instance;
        if (p is null || ui is null || !EngineObject.Exists(ui))
        {
            hands.Release();
            return;
        }
        if (Now >= nextScan) Scan();
        Record();

        if (p.dead)
        {
            doing = "waiting out death";
            hands.Release();
            // Beaten by the boss: earn and buy something before the next try, as going straight back ends the same way.
            if (bossFight) LostToBoss();
            return;
        }
        if (AnswerPanels(p, ui)) return;
        if (BonusLevel(ui)) return;

        var pos = Root(p).position;
        TrackProgress(pos);
        // A knock-back leaves the body loose until the next touch: a thumb held down since then gets nowhere,
        // so lift it and touch again.
        if (Now - lastMovedAt > 1f && Now - regripAt > 1f)
        {
            regripAt = Now;
            hands.Release();
        }

        if (Now < leaveStationUntil)
        {
            doing = "stepping off the station";
            Walk(pos, pos + Vector3.Normalize(VectorMath.Flat(pos - leaveFrom) + new Vector3(0.01f, 0f, 0.01f)) * 4f, 0f);
            return;
        }

        var upgrades = UpgradeManager.Instance;
        // A step bought first makes the bot stronger for good; the doctor first once below half health, while the
        // heal can still be paid (a step bought then leaves nothing for it, and the next fight is lost).
        bool stepFirst = upgrades is not null && p.health >= 0.45f * p.maxHealth && AffordableStation(p, upgrades, pos) is not null;
        if (!stepFirst && NeedsDoctor(p, upgrades) && Nearest(doctors, pos) is { } doctor)
        {
            doing = bossFight ? "backing off the boss" : "going to the doctor";
            // The boss heals meanwhile: backing off is losing the fight, and the next one waits for an upgrade too.
            if (bossFight) LostToBoss();
            GoAndStand(pos, doctor.transform.position);
            return;
        }

        if (OpenFinish() is { } finish && (p.CarriedCount == 0 || Nearest(exchanges, pos) is null))
        {
            doing = "taking the truck";
            GoAndStand(pos, finish.transform.position);
            return;
        }

        // Three keys open a portal beside the player: the bonus level's wheel is worth the detour.
        if (p.portal is { } portal && EngineObject.Exists(portal) && portal.activeInHierarchy)
        {
            doing = "entering the portal";
            Walk(pos, portal.transform.position, 0f);
            return;
        }


        int carried = p.CarriedCount;
        fightArea = ChooseArea(p, pos);
        bool areaEmpty = fightArea is null;
        bool weak = p.health < 0.3f * p.maxHealth;
        // The boss's head and the last stack are traded before the truck leaves: heads do not travel.
        if ((p.maxStack && !p.unlimitedStorage) || (carried > 0 && OpenFinish() is not null) || (carried > 0 && areaEmpty && LooseHeadNear(pos) is null) || (carried > 0 && weak))
        {
            if (Nearest(exchanges, pos) is { } ex)
            {
                doing = "trading heads";
                Walk(pos, ex.transform.position, 0.3f);
                return;
            }
        }

        // Hurt, the money is kept for the doctor until it covers the heal.
        if (upgrades is not null && (stepFirst || p.health >= 0.45f * p.maxHealth) && AffordableStation(p, upgrades, pos) is { } station)
        {
            doing = "buying an upgrade";
            GoAndStand(pos, station.transform.position);
            return;
        }

        if (Nearest(crates, pos) is { } crate && Vector3.DistanceSquared(crate.transform.position, pos) < 25f * 25f)
        {
            doing = "picking up a boost";
            Walk(pos, crate.transform.position, 0.3f);
            return;
        }

        if (Nearest(keys, pos) is { } key && key.transform.parent is null && Vector3.DistanceSquared(key.transform.position, pos) < 40f * 40f)
        {
            doing = "picking up a key";
            Walk(pos, key.transform.position, 0.3f);
            return;
        }

        if (!p.maxStack && LooseHeadNear(pos) is { } head)
        {
            doing = "collecting heads";
            // A head that lies where no path leads (against a wall, behind a house) is left after a while.
            if (head != chasedHead)
            {
                chasedHead = head;
                chasedSince = Now;
            }
            else if (Now - chasedSince > 15f) unreachableHeads.Add(head);
            Walk(pos, head.transform.position, 0.5f);
            return;
        }

        if (fightArea is not null && NearestEnemy(fightArea, GroundOf(fightArea), pos) is { } enemy)
        {
            if (p.area == fightArea.gameObject && BoostToUse() is { } boost)
            {
                doing = "using a boost";
                Tap(boost);
                return;
            }
            doing = fightArea.needZombie == 1 ? "fighting the boss" : "fighting";
            Fight(p, pos, fightArea, enemy);
            return;
        }

        doing = "waiting";
        hands.Release();
    }

    // ---------------------------------------------------------------- fighting

    // An area where the fight makes no progress for a while (no kill, no head) is left for later.
    int shotsSeen;
    float shotAt;
    ZombieManager? foughtArea;
    float foughtSince;
    int foughtCount;

    /// <summary>
    /// The player attacks only enemies of the area it stands in: get inside first, then keep the nearest
    /// enemy within the weapon's reach, backing off when it comes close.
    /// </summary>
    void Fight(Player p, Vector3 pos, ZombieManager area, GameObject enemy)
    {
        if (enemy.GetComponent<BossEnemy>() is { boss: true } levelBoss)
        {
            FightLevelBoss(p, pos, area, levelBoss);
            return;
        }
        int count = area.totalZombie.Count + p.CarriedCount;
        if (area != foughtArea || count != foughtCount)
        {
            foughtArea = area;
            foughtCount = count;
            foughtSince = Now;
        }
        else if (Now - foughtSince > 25f)
        {
            avoidUntil[area] = Now + 45f;
            foughtArea = null;
        }

        var e = enemy.transform.position;
        target = enemy;
        if (p.area != area.gameObject)
        {
            // Into the area, towards its enemy, by the way the paths allow; an enemy met on the threshold is
            // fought only from inside, so step past it towards the area's middle.
            if (Vector3.Distance(VectorMath.Flat(e), VectorMath.Flat(pos)) < 1.5f) Walk(pos, area.transform.position, 1f);
            else Walk(pos, e, 0.5f);
            return;
        }
        float reach = p.myWeapon?.range ?? FightDistance;
        float d = Vector3.Distance(VectorMath.Flat(e), VectorMath.Flat(pos));
        int shots = RunStats.Current?.shots ?? 0;
        if (shots != shotsSeen)
        {
            shotsSeen = shots;
            shotAt = Now;
        }
        // In reach but not firing for a while: the enemy stands where the player does not attack it (over a
        // fence, on the threshold); close in on it.
        if (Now - shotAt > 3f && d > 1.2f) Walk(pos, e, 1f);
        else if (d > reach * 0.85f) Walk(pos, e, reach * 0.6f);
        else if (d < MathF.Min(3f, reach * 0.4f)) Walk(pos, pos + (pos - e), 0f);
        else hands.Release();
    }

    // The boss fight gets somewhere while the boss's health bar falls: the mark follows it up when the boss
    // heals (as it does while the player is far off) and a fall below it is progress.
    float bossMark, bossGainAt, bossRestUntil;
    BossEnemy? bossSeen;

    /// <summary>
    /// The level's boss is fought in its arena, the area it belongs to wherever it stands (the player attacks only
    /// enemies of its own area, and a boss carried off walks back). A fight in which its health bar has not fallen for a while
    /// (it stands where it cannot be reached, or it heals faster than it is hurt) is left for later.
    /// </summary>
    void FightLevelBoss(Player p, Vector3 pos, ZombieManager area, BossEnemy boss)
    {
        if (boss != bossSeen || boss.health < bossMark - 0.02f * boss.maxHealth)
        {
            bossSeen = boss;
            bossMark = boss.health;
            bossGainAt = Now;
        }
        else if (boss.health > bossMark) bossMark = boss.health;
        else if (Now - bossGainAt > BossPatience)
        {
            bossRestUntil = Now + 60f;
            bossFight = false;
            bossSeen = null;
            hands.Release();
            return;
        }
        var e = boss.transform.position;
        target = boss.gameObject;
        if (p.area != area.gameObject)
        {
            // The boss waits at the edge of its arena for whoever comes in (or walks back to it): go for the
            // middle, it follows.
            Walk(pos, area.transform.position, 1f);
            return;
        }
        float reach = p.myWeapon?.range ?? FightDistance;
        FightBoss(p, pos, area.transform.position, e, reach, Vector3.Distance(VectorMath.Flat(e), VectorMath.Flat(pos)));
    }

    /// <summary>Seconds a boss fight may go without the boss's health bar falling: the walk there from the base included.</summary>
    internal const float BossPatience = 45f;

    /// <summary>Seconds the bot earns elsewhere after the boss has killed it.</summary>
    internal const float LostToBossRest = 120f;

    /// <summary>The point lies on the ground, or off it by no more than the margin (an enemy on its threshold).</summary>
    static bool OnGround(Bounds ground, Vector3 point, float margin) =>
        point.X >= ground.min.X - margin && point.X <= ground.max.X + margin && point.Z >= ground.min.Z - margin && point.Z <= ground.max.Z + margin;

    Bounds GroundOf(ZombieManager area)
    {
        int i = areas.IndexOf(area);
        return i >= 0 ? grounds[i] : default;
    }

    /// <summary>
    /// The level's boss: out of any attack marker on the ground first, then keep just outside its strike with a
    /// weapon that reaches further, and circle so its charge and thrown attacks land behind.
    /// </summary>
    void FightBoss(Player p, Vector3 pos, Vector3 centre, Vector3 e, float reach, float d)
    {
        var away = VectorMath.Flat(pos - e);
        if (away.LengthSquared() < 1e-4f) away = new Vector3(1f, 0f, 0f);
        away = Vector3.Normalize(away);
        // Backing off towards the fence ends pinned against it: near the edge, back off towards the middle.
        var home = VectorMath.Flat(centre - pos);
        float fromCentre = home.Length();
        if (fromCentre > 8f) away = Vector3.Normalize(away + home / fromCentre * MathF.Min(1.5f, (fromCentre - 8f) / 6f));
        var side = Vector3.Cross(VectorMath.Up, away) * circleSide;
        if (p.inSkillArea is { } marker && EngineObject.Exists(marker) && marker.activeInHierarchy)
        {
            var off = VectorMath.Flat(pos - marker.transform.position);
            var step = off.LengthSquared() > 0.01f ? Vector3.Normalize(off) : side;
            Move(step + side * 0.5f);
            return;
        }
        float keep = BossEnemy.HitReach + 1f;
        if (reach * 0.9f <= keep)
        {
            // A short weapon has to stand in the strike: stay in reach and keep moving round it.
            if (d > reach * 0.8f) Walk(pos, e, reach * 0.6f);
            else Move(side);
            return;
        }
        if (d > reach * 0.9f) Walk(pos, e, reach * 0.8f);
        else if (d < keep) Move(away + side * 0.3f);
        else Move(side);
        if (Now >= nextCircleTurn)
        {
            nextCircleTurn = Now + 6f;
            circleSide = -circleSide;
        }
    }

    /// <summary>Steers straight; when that has moved nothing for a moment, round the obstacle by the detour turns.</summary>
    void Move(Vector3 dir)
    {
        if (Now < detourUntil)
        {
            hands.Steer(Turn(Vector3.Normalize(dir), DetourAngles[detourTurn % DetourAngles.Length]));
            return;
        }
        if (Now - lastMovedAt > 0.6f && !hands.idle)
        {
            detourUntil = Now + 0.8f;
            detourTurn++;
            lastMovedAt = Now;
        }
        hands.Steer(dir);
    }

    float nextCircleTurn;
    int circleSide = 1;

    // ---------------------------------------------------------------- adverts

    AdNetworkHost? adHost;

    /// <summary>The close button of the full-screen advert on screen, if one is.</summary>
    Button? AdvertShown()
    {
        if (!EngineObject.Exists(adHost)) adHost = AdNetworkHost.Find();
        return adHost?.CloseButton;
    }

    /// <summary>Closes the advert on its button once that loses nothing: after the wait, and a video once it has paid.</summary>
    void CloseAdvert(Button close)
    {
        hands.Release();
        doing = "closing the advert";
        if (!close.interactable || adHost!.CloseText != AdNetworkHost.CloseCaption || Now < nextTapAt) return;
        Tap(close);
    }

    // ---------------------------------------------------------------- panels

    bool AnswerPanels(Player p, UIActor ui)
    {
        bool anyOpen = Shown(ui.traderPanel) || Shown(ui.characterUpgradePanel) || Shown(ui.utilityUpgradePanel) || Shown(ui.doctorPanel)
                       || Shown(ui.wpUpgradePanel) || Shown(ui.companionUpgradePanel) || Shown(ui.petUpgradePanel) || Shown(ui.skillsPanel)
                       || Shown(ui.bossPanel) || Shown(ui.spinWinPanel);
        if (!anyOpen)
        {
            panelOpenedAt = -1f;
            return false;
        }
        hands.Release();
        if (panelOpenedAt < 0f) panelOpenedAt = Now;
        if (Now < nextTapAt) return true;

        if (Shown(ui.traderPanel))
        {
            doing = "declining the trader";
            TapChild(ui.traderPanel, "Close");
            return true;
        }
        if (Shown(ui.characterUpgradePanel) || Shown(ui.utilityUpgradePanel))
        {
            doing = "buying an upgrade";
            // The panel takes a moment to show its buttons; then buy the cheapest step we can pay, one per tap.
            if (Now - panelOpenedAt < 0.3f) return true;
            var panel = Shown(ui.characterUpgradePanel) ? ui.characterUpgradePanel : ui.utilityUpgradePanel;
            var buy = CheapestAffordable(p, ui, panel);
            if (buy is not null) Tap(buy);
            else { TapChild(panel, "Close"); LeaveStation(p); }
            return true;
        }
        if (Shown(ui.doctorPanel))
        {
            doing = "healing";
            var restore = ui.doctorRestoreMoneyButton;
            var doctorCost = UpgradeManager.Instance?.Record("Doctor").cost ?? int.MaxValue;
            if (p.health < p.maxHealth && restore is not null && restore.interactable && p.myItems.money >= doctorCost)
            {
                Tap(restore);
                return true;
            }
            // Healing runs a point at a time; close once full (or when it cannot be paid).
            if (p.health >= p.maxHealth || restore is null || !restore.interactable || Now - panelOpenedAt > 6f)
            {
                if (p.health < p.maxHealth) doctorRefusedUntil = Now + 30f;
                TapChild(ui.doctorPanel, "Close");
                LeaveStation(p);
            }
            return true;
        }
        if (Shown(ui.wpUpgradePanel))
        {
            doing = "upgrading the weapon";
            if (Now - panelOpenedAt < 0.3f) return true;
            var step = ui.wpButton?.GetComponent<Button>();
            var m = UpgradeManager.Instance;
            if (m is not null && WeaponStepAffordable(m, p.myItems.money) && step is not null && step.interactable && Shown(ui.wpButton)) Tap(step);
            else { TapChild(ui.wpUpgradePanel, "Close"); LeaveStation(p); }
            return true;
        }
        if (Shown(ui.companionUpgradePanel) || Shown(ui.petUpgradePanel))
        {
            doing = "buying a friend";
            if (Now - panelOpenedAt < 0.3f) return true;
            var shop = Shown(ui.companionUpgradePanel) ? ui.companionUpgradePanel : ui.petUpgradePanel;
            var buy = Shown(ui.companionUpgradePanel) ? SoldierButton(p, ui) : PetButton(p, ui);
            if (buy is not null) Tap(buy);
            else { TapChild(shop, "Close"); LeaveStation(p); }
            return true;
        }
        if (Shown(ui.bossPanel)) { TapChild(ui.bossPanel, "Continue"); return true; }
        if (Shown(ui.spinWinPanel)) { TapChild(ui.spinWinPanel, "Claim"); return true; }
        var other = Shown(ui.wpUpgradePanel) ? ui.wpUpgradePanel : Shown(ui.companionUpgradePanel) ? ui.companionUpgradePanel
            : Shown(ui.petUpgradePanel) ? ui.petUpgradePanel : ui.skillsPanel;
        doing = "closing a panel";
        TapChild(other, "Close");
        LeaveStation(p);
        return true;
    }

    /// <summary>The double-damage button when it holds a charge and no boost runs: worth pressing in a fight.</summary>
    static Button? BoostToUse()
    {
        var offers = ReklamManager.Instance;
        if (offers is null || !EngineObject.Exists(offers) || offers.damage <= 0 || offers.damageTime > 0f) return null;
        var b = offers.damageButton?.GetComponent<Button>();
        return b is not null && b.enabled && b.interactable && b.gameObject.activeInHierarchy ? b : null;
    }

    /// <summary>The drive to the wheel: tap to start, let the vehicle run, spin once the button shows.</summary>
    bool BonusLevel(UIActor ui)
    {
        var levels = LevelManager.Instance;
        if (levels is null || levels.bonusLevel is null || !EngineObject.Exists(levels.bonusLevel)) return false;
        if (Now < nextTapAt) return true;
        if (Shown(ui.spinButton) && ui.spinButton.GetComponent<Button>() is { } spin)
        {
            doing = "spinning the wheel";
            Tap(spin);
        }
        else if (!levels.start && Shown(ui.swipeScreen) && !Shown(ui.levelGecis.gameObject))
        {
            doing = "starting the drive";
            hands.TapScreen();
            nextTapAt = Now + 0.35f;
        }
        else
        {
            doing = "driving to the wheel";
            hands.Release();
        }
        return true;
    }

    Button? CheapestAffordable(Player p, UIActor ui, GameObject panel)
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

    void LeaveStation(Player p)
    {
        // The close button puts us back on the station, which would open again if we stood still.
        leaveFrom = StationNear(Root(p).position);
        leaveStationUntil = Now + 3.5f;
    }

    Vector3 StationNear(Vector3 pos)
    {
        GameObject? best = null;
        float bd = float.MaxValue;
        Closest(characterStations);
        Closest(utilityStations);
        Closest(doctors);
        Closest(weaponStations);
        Closest(soldierStations);
        Closest(petShops);
        return best?.transform.position ?? pos + new Vector3(0f, 0f, 1f);

        void Closest(List<GameObject> list)
        {
            foreach (var s in list)
            {
                if (!EngineObject.Exists(s)) continue;
                float d = Vector3.DistanceSquared(s.transform.position, pos);
                if (d < bd) { bd = d; best = s; }
            }
        }
    }

    void TapChild(GameObject? panel, string name)
    {
        var b = panel?.transform.Find(name)?.gameObject.GetComponent<Button>();
        if (b is not null) Tap(b);
    }

    void Tap(Button b)
    {
        hands.Tap(b);
        nextTapAt = Now + 0.35f;
    }

    static bool Shown(GameObject? go) => go is not null && EngineObject.Exists(go) && go.activeInHierarchy;

    // ---------------------------------------------------------------- goals

    bool NeedsDoctor(Player p, UpgradeManager? upgrades)
    {
        if (Now < doctorRefusedUntil || upgrades is null) return false;
        float missing = p.maxHealth - (int)p.health;
        if (p.myItems.money < missing) return false;
        if (bossFight) return BackOffBoss(p.health / p.maxHealth, BossShare());
        return p.health < 0.45f * p.maxHealth;
    }

    /// <summary>The soldier's hire or upgrade button when it shows and the price can be paid.</summary>
    static Button? SoldierButton(Player p, UIActor ui)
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

    static Button? PetButton(Player p, UIActor ui)
    {
        var m = UpgradeManager.Instance;
        var b = ui.petBuyButton;
        if (m is null || b is null || !b.interactable || !Shown(b.gameObject)) return null;
        var pet = m.Record("Pet");
        return pet.level == 0 && p.myItems.money >= pet.cost ? b : null;
    }

    /// <summary>The station with a step the money pays for (the money in hand unless given).</summary>
    GameObject? AffordableStation(Player p, UpgradeManager m, Vector3 pos, float? purse = null)
    {
        float money = purse ?? p.myItems.money;
        // A friend once the shop is open and the price is there: the soldier first, then the pet.
        if (m.Record("Companion").open && Affordable(m, "Companion", money) && SoldierNext(m) && Nearest(soldierStations, pos) is { } soldier) return soldier;
        var pet = m.Record("Pet");
        if (pet.open && pet.level == 0 && money >= pet.cost && Nearest(petShops, pos) is { } shop) return shop;
        // The weapon is what the boss fight turns on: its next step comes first, and from the second level on,
        // until the weapon is armed for it, the other steps are paid only from what is left beyond half its price.
        if (WeaponStepAffordable(m, money) && Nearest(weaponStations, pos) is { } armoury) return armoury;
        money -= WeaponSaving(m);
        bool character = m.Record("Character").open &&
                         (Affordable(m, "Health", money) || Affordable(m, "Speed", money) || Affordable(m, "Armor", money));
        bool utility = m.Record("Utility").open && (Affordable(m, "Capacity", money) || Affordable(m, "Money", money));
        var c = character ? Nearest(characterStations, pos) : null;
        var u = utility ? Nearest(utilityStations, pos) : null;
        if (c is null) return u;
        if (u is null) return c;
        return Vector3.DistanceSquared(c.transform.position, pos) <= Vector3.DistanceSquared(u.transform.position, pos) ? c : u;
    }

    /// <summary>
    /// The weapon's next step is open and paid for. Each level lets the ladder climb three weapons (the panel
    /// shows the next as locked beyond that), and the list ends somewhere.
    /// </summary>
    static bool WeaponStepAffordable(UpgradeManager m, float money)
    {
        var w = m.Record("Weapon");
        return w.open && !WeaponAtCap(m) && money >= w.cost;
    }

    // ---------------------------------------------------------------- the boss

    bool bossFight;
    public bool InBossFight => bossFight;
    /// <summary>Times the bot went in against a level's boss.</summary>
    public int bossAttempts;
    /// <summary>Game seconds at which each level was left for the next.</summary>
    public readonly List<float> levelTimes = new();
    public int bonusLevels;
    /// <summary>The enemy fought last.</summary>
    public GameObject? target;
    int seenLevel = -1;
    bool wasInBonus;

    /// <summary>
    /// Backing off resets the fight (the boss heals while the player is far away), so it is worth it only
    /// when the player is low and the boss is not: below 40 % health against a boss above half of its own.
    /// </summary>
    internal static bool BackOffBoss(float healthShare, float bossShare) => healthShare < 0.4f && bossShare > 0.5f;

    /// <summary>What is left of the level boss's health bar, 0 to 1 (1 when none is seen).</summary>
    float BossShare()
    {
        var list = BossArea()?.totalZombie;
        if (list is null) return 1f;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Exists(list[i]) && list[i].GetComponent<BossEnemy>() is { boss: true } b && b.maxHealth > 0f)
                return b.health / b.maxHealth;
        return 1f;
    }

    void Record()
    {
        var levels = LevelManager.Instance;
        if (levels is null) return;
        if (seenLevel >= 0 && levels.levelCount > seenLevel) levelTimes.Add(Time.time);
        seenLevel = levels.levelCount;
        bool inBonus = levels.bonusLevel is not null && EngineObject.Exists(levels.bonusLevel);
        if (inBonus && !wasInBonus) bonusLevels++;
        wasInBonus = inBonus;
    }

    ZombieManager? BossArea()
    {
        foreach (var a in areas)
            if (EngineObject.Exists(a) && a.needZombie == 1) return a;
        return null;
    }

    /// <summary>
    /// The rule for taking the level's boss on, the way a careful player does: no upgrade step is affordable
    /// and nothing is carried that a death would lose; the weapon is armed for the level (at least the first
    /// weapon the level unlocks), or else no ordinary area is left to earn the next step in; after losing to
    /// the boss, something has been bought since, unless no ordinary area is left; and the player is near full
    /// health, unless healing cannot be paid and nothing else is left to do (then waiting gains nothing).
    /// </summary>
    internal static bool ReadyForBoss(bool ordinaryFight, bool armed, bool stepAffordable, int carried, float health, float maxHealth,
        bool canPayHealing, bool strongerSinceBeaten = true)
    {
        if (stepAffordable || carried > 0 || (ordinaryFight && (!armed || !strongerSinceBeaten))) return false;
        return health >= 0.8f * maxHealth || (!canPayHealing && !ordinaryFight);
    }

    bool ReadyForBoss(Player p, Vector3 pos, bool ordinaryFight)
    {
        var m = UpgradeManager.Instance;
        bool step = m is not null && AffordableStation(p, m, pos) is not null;
        float missing = p.maxHealth - (int)p.health;
        bool armed = m is not null && (WeaponAtCap(m) || WeaponForLevel(m.Record("Weapon").level, LevelManager.Instance?.levelCount ?? 1));
        // Once every station shows its last step bought, nothing can make the next try stronger: the rest is enough.
        bool stronger = m is null || beatenAtSteps < 0 || StepsBought(m) > beatenAtSteps || AffordableStation(p, m, pos, float.MaxValue) is null;
        return ReadyForBoss(ordinaryFight, armed, step, p.CarriedCount, p.health, p.maxHealth,
            p.myItems.money >= missing && doctors.Count > 0, stronger);
    }

    /// <summary>Upgrade steps bought when the boss last won (the player died or backed off); -1 before that.</summary>
    int beatenAtSteps = -1;

    /// <summary>The boss won this time: earn elsewhere for a while, and come back only stronger.</summary>
    void LostToBoss()
    {
        bossFight = false;
        bossRestUntil = Now + LostToBossRest;
        if (UpgradeManager.Instance is { } m) beatenAtSteps = StepsBought(m);
    }

    /// <summary>Upgrade steps bought so far, as the station panels show them (levels and step bars).</summary>
    static int StepsBought(UpgradeManager m)
    {
        int steps = 0;
        foreach (var u in m.UpgradeLists) steps += 5 * u.level + u.process;
        return steps;
    }

    /// <summary>The weapon ladder can climb no further on this level (or at all).</summary>
    static bool WeaponAtCap(UpgradeManager m)
    {
        var w = m.Record("Weapon");
        int levelCount = LevelManager.Instance?.levelCount ?? 1;
        int count = WeaponManager.Instance?.weapons.Count ?? 0;
        return w.level >= count || levelCount * 3 < w.level + 1;
    }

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

    /// <summary>
    /// The weapon is at least the first one this level unlocks (the ladder opens three a level), and never
    /// below the third, the best of the first level.
    /// </summary>
    internal static bool WeaponForLevel(int weaponLevel, int levelCount) => weaponLevel >= Math.Max(3, 3 * levelCount - 2);

    static bool Affordable(UpgradeManager m, string key, float money)
    {
        var info = m.Record(key);
        return info.level <= 9 && money >= info.cost;
    }

    /// <summary>The truck's finish zone once the truck has arrived with it.</summary>
    static GameObject? OpenFinish()
    {
        var truck = LevelManager.Instance?.truck;
        if (truck is null || !EngineObject.Exists(truck) || truck.transform.childCount == 0) return null;
        var zone = truck.transform.GetChild(0).gameObject;
        return zone.activeInHierarchy ? zone : null;
    }

    ZombieManager? ChooseArea(Player p, Vector3 pos)
    {
        // Once in, the boss fight goes on until the boss falls or the bot has to back off.
        // The boss fight is left only for its own reason (a health bar that stopped falling), not for the detours
        // of a long fight.
        bool bossRests = Now < bossRestUntil;
        if (bossFight && !bossRests && BossArea() is { } fighting && fighting.totalZombie.Count > 0) return fighting;
        bossFight = false;
        var best = OrdinaryArea(pos);
        if (!bossRests && BossArea() is { totalZombie.Count: > 0 } boss && ReadyForBoss(p, pos, best is not null))
        {
            bossFight = true;
            bossAttempts++;
            bossSeen = null;
            return boss;
        }
        return best;
    }

    ZombieManager? OrdinaryArea(Vector3 pos)
    {
        ZombieManager? best = null;
        float bd = float.MaxValue;
        foreach (var a in areas)
        {
            if (!EngineObject.Exists(a) || a.needZombie == 1 || a.totalZombie.Count == 0) continue;
            if (avoidUntil.TryGetValue(a, out var until) && Now < until) continue;
            var e = NearestEnemy(a, GroundOf(a), pos);
            if (e is null) continue;
            float d = Vector3.DistanceSquared(e.transform.position, pos);
            if (d < bd) { bd = d; best = a; }
        }
        return best;
    }

    /// <summary>
    /// The nearest enemy of the area; a roaming boss only once the common ones are gone (it takes long to fell). An
    /// enemy counts only where it is seen: on or beside the area's ground (one that walked across another area's
    /// ground stays in that list too, and would pull the bot back and forth between the two). The level's boss is
    /// followed wherever it went.
    /// </summary>
    static GameObject? NearestEnemy(ZombieManager area, Bounds ground, Vector3 pos)
    {
        GameObject? best = null, boss = null;
        float bd = float.MaxValue, bossD = float.MaxValue;
        bool anywhere = area.needZombie == 1;
        var list = area.totalZombie;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!EngineObject.Exists(e) || !e.activeInHierarchy) continue;
            if (!anywhere && !OnGround(ground, e.transform.position, ThresholdMargin)) continue;
            float d = Vector3.DistanceSquared(e.transform.position, pos);
            if (e.GetComponent<BossEnemy>() is not null)
            {
                if (d < bossD) { bossD = d; boss = e; }
            }
            else if (d < bd) { bd = d; best = e; }
        }
        return best ?? boss;
    }

    GameObject? chasedHead;
    float chasedSince;
    readonly HashSet<GameObject> unreachableHeads = new();

    GameObject? LooseHeadNear(Vector3 pos)
    {
        GameObject? best = null;
        float bd = 30f * 30f;
        foreach (var h in heads)
        {
            if (!EngineObject.Exists(h) || !h.activeInHierarchy || h.transform.parent is not null || unreachableHeads.Contains(h)) continue;
            float d = Vector3.DistanceSquared(h.transform.position, pos);
            if (d < bd) { bd = d; best = h; }
        }
        return best;
    }

    static GameObject? Nearest(List<GameObject> list, Vector3 pos)
    {
        GameObject? best = null;
        float bd = float.MaxValue;
        foreach (var g in list)
        {
            if (!EngineObject.Exists(g) || !g.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(g.transform.position, pos);
            if (d < bd) { bd = d; best = g; }
        }
        return best;
    }

    void Scan()
    {
        nextScan = Now + 1f;
        Fill(exchanges, "Exchange");
        Fill(characterStations, "Character Upgrade");
        Fill(utilityStations, "Utility Upgrade");
        Fill(doctors, "Doctor");
        Fill(soldierStations, "Companion Upgrade");
        Fill(petShops, "Pet Shop");
        Fill(weaponStations, "Weapon Upgrade");
        Fill(keys, "Key");
        Fill(heads, "Head");
        unreachableHeads.RemoveWhere(h => !EngineObject.Exists(h));
        Fill(crates, ProjectConstants.Tags.Rewarded);
        EngineObject.FindObjectsOfType(areas);
        grounds.Clear();
        foreach (var a in areas) grounds.Add(a.GetComponent<Collider>()?.bounds ?? default);
    }

    static void Fill(List<GameObject> list, string tag)
    {
        list.Clear();
        list.AddRange(GameObject.FindGameObjectsWithTag(tag));
    }

    // ---------------------------------------------------------------- moving

    static Transform Root(Player p) => p.transform.parent ?? p.transform;

    /// <summary>Walks to the point and stands still on it (stations open for a player standing still).</summary>
    void GoAndStand(Vector3 pos, Vector3 goal)
    {
        if (Vector3.Distance(VectorMath.Flat(pos), VectorMath.Flat(goal)) <= ArriveRadius)
        {
            hands.Release();
            lastProgressAt = Now;
            return;
        }
        Walk(pos, goal, ArriveRadius * 0.5f);
    }

    void Walk(Vector3 pos, Vector3 goal, float stopAt)
    {
        var d = VectorMath.Flat(goal - pos);
        if (d.Length() <= stopAt)
        {
            hands.Release();
            lastProgressAt = Now;
            return;
        }
        // Progress is getting nearer the goal: sliding along a fence moves the player but brings it no closer.
        float left = VectorMath.Flat(goal - pos).Length();
        if (Vector3.DistanceSquared(goal, walkGoal) > 2f * 2f)
        {
            walkGoal = goal;
            nearest = left;
            approachAt = Now;
        }
        else if (left < nearest - 0.3f)
        {
            nearest = left;
            approachAt = Now;
        }
        var toCorner = VectorMath.Flat(NextWaypoint(pos, goal) - pos);
        // Standing on the next corner already: head for the goal itself.
        if (toCorner.LengthSquared() > 0.01f) d = toCorner;
        if (Now < detourUntil)
        {
            // Sideways and a little back first (a corner blocks both sideways-and-forward ways out), then
            // further round each time the way stays shut.
            hands.Steer(Turn(Vector3.Normalize(d), DetourAngles[detourTurn % DetourAngles.Length]));
            return;
        }
        if (Now - lastProgressAt > 1.5f || Now - approachAt > 3f)
        {
            detourUntil = Now + 1f;
            detourTurn++;
            lastProgressAt = Now;
            approachAt = Now;
            // An area we keep running into a wall on the way to is out of reach for now.
            if (fightArea is not null && fightArea == stuckArea && ++stuckCount >= 4)
            {
                avoidUntil[fightArea] = Now + 60f;
                stuckCount = 0;
            }
            else if (fightArea != stuckArea)
            {
                stuckArea = fightArea;
                stuckCount = 1;
            }
        }
        hands.Steer(d);
    }

    static readonly float[] DetourAngles = [115f, -115f, 160f, -160f, 70f, -70f];
    int detourTurn;

    static Vector3 Turn(Vector3 d, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), sn = MathF.Sin(r);
        return new Vector3(d.X * c - d.Z * sn, 0f, d.X * sn + d.Z * c);
    }

    ZombieManager? stuckArea;
    int stuckCount;
    Vector3 walkGoal = new(float.MaxValue);
    float nearest, approachAt;

    // The way there, along the walkable surface: planned again now and then or when the goal moves.
    readonly NavMeshPath path = new();
    Vector3 pathGoal = new(float.MaxValue);
    float pathAt = -1f;
    int pathNext;
    bool pathOk;

    Vector3 NextWaypoint(Vector3 pos, Vector3 goal)
    {
        if (Now - pathAt > 0.5f || Vector3.DistanceSquared(goal, pathGoal) > 1.5f * 1.5f)
        {
            pathAt = Now;
            pathGoal = goal;
            pathNext = 1;
            pathOk = NavMesh.CalculatePath(pos, goal, NavMesh.AllAreas, path);
            // Pressed against a fence the player may stand just off the walkable surface: plan from the nearest point on it.
            if (!pathOk && NavMesh.SamplePosition(pos, out var near, 2f, NavMesh.AllAreas))
                pathOk = NavMesh.CalculatePath(near.position, goal, NavMesh.AllAreas, path);
        }
        int n = path.cornerCount;
        if (!pathOk || n < 2) return goal;
        while (pathNext < n - 1 && Vector3.DistanceSquared(VectorMath.Flat(path.GetCorner(pathNext)), VectorMath.Flat(pos)) < 0.7f * 0.7f)
            pathNext++;
        return pathNext < n ? path.GetCorner(pathNext) : goal;
    }

    float lastMovedAt, regripAt;
    Vector3 movedFrom;

    void TrackProgress(Vector3 pos)
    {
        if (Vector3.DistanceSquared(pos, movedFrom) > 0.05f * 0.05f || hands.idle)
        {
            movedFrom = pos;
            lastMovedAt = Now;
        }
        // A unit at least: pressed against an enemy or a post the body bounces back and forth a few tenths, which
        // is no way forward.
        if (Vector3.DistanceSquared(pos, lastPos) > 1f)
        {
            lastPos = pos;
            lastProgressAt = Now;
        }
    }
}
