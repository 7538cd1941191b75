using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;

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
    readonly List<GameObject> soldierStations = new(), petShops = new();
    readonly List<ZombieManager> areas = new();
    readonly List<GameObject> heads = new(), crates = new();
    float nextScan = -1f;

    // Stuck handling: no progress towards a goal for a while means a detour, then giving the goal up.
    Vector3 lastPos;
    float lastProgressAt;
    float detourUntil;
    int detourSide = 1;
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
        hands.Continue();
        if (hands.busy) return;
        var p = EngineObject.FindObjectOfType<Player>();
        var ui = UIActor.Instance;
        if (p is null || ui is null || !EngineObject.Exists(ui))
        {
            hands.Release();
            return;
        }
        if (Now >= nextScan) Scan();

        if (p.dead)
        {
            doing = "waiting out death";
            hands.Release();
            return;
        }
        if (AnswerPanels(p, ui)) return;
        if (BonusLevel(ui)) return;

        var pos = Root(p).position;
        TrackProgress(pos);

        if (Now < leaveStationUntil)
        {
            doing = "stepping off the station";
            Walk(pos, pos + Vector3.Normalize(VectorMath.Flat(pos - leaveFrom) + new Vector3(0.01f, 0f, 0.01f)) * 4f, 0f);
            return;
        }

        var upgrades = UpgradeManager.Instance;
        // A step bought first makes the bot stronger for good; the doctor only when no step is in reach or health runs out.
        bool stepFirst = upgrades is not null && p.health >= 0.25f * p.maxHealth && AffordableStation(p, upgrades, pos) is not null;
        if (!stepFirst && NeedsDoctor(p, upgrades) && Nearest(doctors, pos) is { } doctor)
        {
            doing = "going to the doctor";
            GoAndStand(pos, doctor.transform.position);
            return;
        }

        if (OpenFinish() is { } finish)
        {
            doing = "taking the truck";
            GoAndStand(pos, finish.transform.position);
            return;
        }

        int carried = p.CarriedCount;
        fightArea = ChooseArea(pos);
        bool areaEmpty = fightArea is null;
        bool weak = p.health < 0.3f * p.maxHealth;
        if ((p.maxStack && !p.unlimitedStorage) || (carried > 0 && areaEmpty && LooseHeadNear(pos) is null) || (carried > 0 && weak))
        {
            if (Nearest(exchanges, pos) is { } ex)
            {
                doing = "trading heads";
                Walk(pos, ex.transform.position, 0.3f);
                return;
            }
        }

        if (upgrades is not null && AffordableStation(p, upgrades, pos) is { } station)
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

        if (!p.maxStack && LooseHeadNear(pos) is { } head)
        {
            doing = "collecting heads";
            Walk(pos, head.transform.position, 0.5f);
            return;
        }

        if (fightArea is not null && NearestEnemy(fightArea, pos) is { } enemy)
        {
            if (p.area == fightArea.gameObject && BoostToUse() is { } boost)
            {
                doing = "using a boost";
                Tap(boost);
                return;
            }
            doing = "fighting";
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
        if (CombatStats.shots != shotsSeen)
        {
            shotsSeen = CombatStats.shots;
            shotAt = Now;
        }
        // In reach but not firing for a while: the enemy stands where the player does not attack it (over a
        // fence, on the threshold); close in on it.
        if (Now - shotAt > 3f && d > 1.2f) Walk(pos, e, 1f);
        else if (d > reach * 0.85f) Walk(pos, e, reach * 0.6f);
        else if (d < MathF.Min(3f, reach * 0.4f)) Walk(pos, pos + (pos - e), 0f);
        else hands.Release();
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
            if (info.level > 9 || p.myItems.money < info.cost || info.cost >= bestCost) return;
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
        return p.health < 0.45f * p.maxHealth && p.myItems.money >= missing;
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

    GameObject? AffordableStation(Player p, UpgradeManager m, Vector3 pos)
    {
        float money = p.myItems.money;
        // A friend once the shop is open and the price is there: the soldier first, then the pet.
        if (m.Record("Companion").open && Affordable(m, "Companion", money) && SoldierNext(m) && Nearest(soldierStations, pos) is { } soldier) return soldier;
        var pet = m.Record("Pet");
        if (pet.open && pet.level == 0 && money >= pet.cost && Nearest(petShops, pos) is { } shop) return shop;
        bool character = m.Record("Character").open &&
                         (Affordable(m, "Health", money) || Affordable(m, "Speed", money) || Affordable(m, "Armor", money));
        bool utility = m.Record("Utility").open && (Affordable(m, "Capacity", money) || Affordable(m, "Money", money));
        var c = character ? Nearest(characterStations, pos) : null;
        var u = utility ? Nearest(utilityStations, pos) : null;
        if (c is null) return u;
        if (u is null) return c;
        return Vector3.DistanceSquared(c.transform.position, pos) <= Vector3.DistanceSquared(u.transform.position, pos) ? c : u;
    }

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

    ZombieManager? ChooseArea(Vector3 pos)
    {
        ZombieManager? best = null;
        float bd = float.MaxValue;
        foreach (var a in areas)
        {
            if (!EngineObject.Exists(a) || a.needZombie == 1 || a.totalZombie.Count == 0) continue;
            if (avoidUntil.TryGetValue(a, out var until) && Now < until) continue;
            var e = NearestEnemy(a, pos);
            if (e is null) continue;
            float d = Vector3.DistanceSquared(e.transform.position, pos);
            if (d < bd) { bd = d; best = a; }
        }
        return best;
    }

    /// <summary>The nearest enemy of the area; a roaming boss only once the common ones are gone (it takes long to fell).</summary>
    static GameObject? NearestEnemy(ZombieManager area, Vector3 pos)
    {
        GameObject? best = null, boss = null;
        float bd = float.MaxValue, bossD = float.MaxValue;
        var list = area.totalZombie;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!EngineObject.Exists(e) || !e.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(e.transform.position, pos);
            if (e.GetComponent<BossEnemy>() is not null)
            {
                if (d < bossD) { bossD = d; boss = e; }
            }
            else if (d < bd) { bd = d; best = e; }
        }
        return best ?? boss;
    }

    GameObject? LooseHeadNear(Vector3 pos)
    {
        GameObject? best = null;
        float bd = 30f * 30f;
        foreach (var h in heads)
        {
            if (!EngineObject.Exists(h) || !h.activeInHierarchy || h.transform.parent is not null) continue;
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
        Fill(heads, "Head");
        Fill(crates, ProjectConstants.Tags.Rewarded);
        EngineObject.FindObjectsOfType(areas);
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
        d = VectorMath.Flat(NextWaypoint(pos, goal) - pos);
        if (Now < detourUntil)
        {
            // Sideways and a little back: a corner blocks both sideways-and-forward ways out.
            var side = Vector3.Cross(VectorMath.Up, Vector3.Normalize(d)) * detourSide;
            hands.Steer(side - Vector3.Normalize(d) * 0.5f);
            return;
        }
        if (Now - lastProgressAt > 1.5f || Now - approachAt > 3f)
        {
            detourUntil = Now + 1f;
            detourSide = -detourSide;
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

    void TrackProgress(Vector3 pos)
    {
        if (Vector3.DistanceSquared(pos, lastPos) > 0.3f * 0.3f)
        {
            lastPos = pos;
            lastProgressAt = Now;
        }
    }
}
