using System.Collections;
using System.Globalization;
using System.Numerics;
using Bramblewick;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Tasks;
using Deadstack.Engine.Tweens;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Services;
using Events = ProjectConstants.Events;

namespace Deadstack.Game.Progression;

/// <summary>
/// The level number and the level's surroundings: the current layout copy with its light, the swipe hint,
/// interstitial pacing by play time, the boss panel and the truck after a boss falls, the run to the next
/// level, and the fade into the bonus level.
/// </summary>
public sealed partial class LevelManager : Behaviour
{
    public static LevelManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<LevelManager?> instance = new();

    /// <summary>Layouts the level number cycles through.</summary>
    public const int LayoutCount = 5;
    /// <summary>Where the truck waits, out of sight, until it is called.</summary>
    public static readonly Vector3 TruckParking = new(-10f, 0f, 400f);
    /// <summary>Used when remote configuration gives no usable value (seconds).</summary>
    public const float DefaultIntersDelay = 120f, DefaultIntersCap = 90f;

    public const string PlayTimeKey = "playtime";
    public const string IntersDelayKey = "intersDelay";

    /// <summary>Current level number, from 1.</summary>
    public int levelCount = 1;
    /// <summary>Holder of the level layouts, one child per layout.</summary>
    public GameObject? environment;
    /// <summary>The live copy of the current level layout; spawned enemies are parented to it.</summary>
    public GameObject? lastLevel;
    /// <summary>The truck; its child 0 is the finish zone.</summary>
    public GameObject? truck;
    public bool truckComing;
    /// <summary>Ambient sky and fog colours per layout, same index as the layouts.</summary>
    public List<Color> skyboxies = new();
    public List<Color> fog = new();
    /// <summary>Seconds played since the last completed level.</summary>
    public float playTime;
    /// <summary>Seconds still to go before the first interstitial, and its configured value.</summary>
    public float intersDelay = DefaultIntersDelay, maxintersDelay = DefaultIntersDelay;
    /// <summary>Seconds still to go before the next interstitial, and the configured interval.</summary>
    public float intersCap = DefaultIntersCap, maxintersCap = DefaultIntersCap;
    /// <summary>The live bonus level while the player is in it.</summary>
    public GameObject? bonusLevel;
    /// <summary>The navigation surfaces found at the last rebuild.</summary>
    public NavSurface[] surfaces = [];
    public Player? player;
    /// <summary>The player has tapped away this level's swipe hint.</summary>
    public bool start;

    static readonly WaitForFixedUpdate nextStep = WaitForFixedUpdate.Instance;

    [NonSerialized] readonly List<NavSurface> surfaceList = new();
    [NonSerialized] readonly List<ZombieManager> areaList = new();
    [NonSerialized] Action<bool>? afterInterstitial;

    public override void Awake() => Instance = this;

    /// <summary>Layout of a level number: levels 1, 6, 11 … use layout 0, levels 5, 10, 15 … layout 4.</summary>
    public static int LayoutIndex(int level)
    {
        int m = (level % LayoutCount + LayoutCount) % LayoutCount;
        return m == 0 ? LayoutCount - 1 : m - 1;
    }

    public override void Start()
    {
        maxintersDelay = intersDelay = RemoteSeconds("IntersDelay", DefaultIntersDelay);
        maxintersCap = intersCap = RemoteSeconds("IntersCap", DefaultIntersCap);

        var ui = UIActor.Instance;
        ui?.swipeScreen?.SetActive(true);

        BuildLayout();

        player = LiveOrFind(player);

        if (Preferences.HasKey(PlayTimeKey)) playTime = Preferences.GetFloat(PlayTimeKey, 0f, 0f, float.MaxValue);
        else if (levelCount == 1) ServiceCalls.AdjustEvent(Events.level1_start);

        if (Preferences.HasKey(IntersDelayKey)) intersDelay = Preferences.GetFloat(IntersDelayKey, intersDelay);
        if (intersDelay > maxintersDelay) intersDelay = maxintersDelay;

        WriteLevelText(ui);
        NavMeshBuild();
        // Nothing else asks for the first interstitial; without it no paced advert could ever show.
        AdManager.Instance.LoadInterstitial();
    }

    /// <summary>
    /// A remote whole number of seconds. A value of the wrong type, or none above zero (an absent key reads 0,
    /// which would ask for an advert every frame), keeps the default.
    /// </summary>
    float RemoteSeconds(string key, float fallback)
    {
        long value;
        try
        {
            value = AppManager.Instance.GetRemoteConfigLongValue(key);
        }
        catch (FormatException e)
        {
            Utilities.Print(this, e.Message);
            return fallback;
        }
        return value > 0 ? value : fallback;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        playTime += dt;
        Preferences.SetFloat(PlayTimeKey, playTime);
        Preferences.SetFloat(IntersDelayKey, intersDelay);

        if (intersDelay > 0f) intersDelay -= dt;
        if (intersDelay <= 0f)
        {
            if (intersCap > 0f)
            {
                if (!Exists(bonusLevel)) intersCap -= dt;
            }
            else if (PlayerAreaClear())
            {
                AdManager.Instance.ShowInterstitial(afterInterstitial ??= AfterInterstitial);
                intersCap = maxintersCap;
            }
        }

        var ui = UIActor.Instance;
        // A desktop player may never tap: the keys or a gamepad stick start the level as a tap does, or the
        // hint would stay over every station panel.
        if (!start && ui is not null && !Shown(ui.levelGecis?.gameObject) && Shown(ui.swipeScreen)
            && (GameInput.pointerPressed || JoystickPlayerExample.Steering(Runtime.Current.input)))
        {
            ui.swipeScreen.SetActive(false);
            start = true;
        }
    }

    /// <summary>The next advert is asked for whether this one showed or not: one that failed is not coming back.</summary>
    static void AfterInterstitial(bool shown) => AdManager.Instance.LoadInterstitial();

    /// <summary>An advert may interrupt only outside a fight: no area, or an area with nobody left in it.</summary>
    bool PlayerAreaClear()
    {
        var p = player;
        if (p is null || !Exists(p)) return true;
        var area = p.area;
        if (area is null || !Exists(area)) return true;
        var zombies = area.GetComponent<ZombieManager>();
        return zombies is null || zombies.totalZombie.Count == 0;
    }

    /// <summary>The truck drives in to the level's pick-up point and opens its finish zone when it arrives.</summary>
    public void TruckComing()
    {
        truckComing = true;
        var t = truck;
        if (t is null || !Exists(t)) return;
        var marker = lastLevel?.GetComponent<LevelActor>()?.truck;
        var goal = marker is not null && Exists(marker) ? marker.transform.position : t.transform.position;
        var body = t.transform;
        Tweens.Kill(body);
        Tweens.Move(body, goal, 2f).OnComplete(() =>
        {
            if (Exists(t) && t.transform.childCount > 0) t.transform.GetChild(0).gameObject.SetActive(true);
        });
    }

    /// <summary>The boss panel: the boss just beaten, the next one, and the weapons the next level unlocks.</summary>
    public IEnumerator BossPanel(int level)
    {
        yield return new WaitForSeconds(2f);
        var ui = UIActor.Instance;
        if (ui is null) yield break;

        var list = WeaponManager.Instance?.weapons;
        var pictures = ui.gunImages;
        int shown = 0;
        if (list is not null)
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].level != levelCount + 1) continue;
                if (shown < pictures.Count) ShowWeapon(pictures[shown], i);
                shown++;
            }
        if (pictures.Count > 0)
        {
            pictures[0].transform.parent?.gameObject?.SetActive(shown > 0);
            // Cards beyond this level's weapons would show an older level's.
            for (int k = 0; k < pictures.Count; k++) pictures[k].gameObject?.SetActive(k < shown);
        }

        SetSprite(ui.boss1Image, BossPicture(level));
        SetSprite(ui.boss2Image, BossPicture(NextBoss(level)));
        ui.bossPanel?.SetActive(true);
    }

    /// <summary>The boss after this one: 1 follows 10.</summary>
    public static int NextBoss(int level) => level + 1 > 10 ? 1 : level + 1;

    public static string BossPicture(int level) => string.Format(CultureInfo.InvariantCulture, "BossResimleri/Boss{0}", level);

    static void ShowWeapon(Image card, int index)
    {
        int tier = index / 10;
        if (tier < WeaponManager.TierColours.Length) card.color = WeaponManager.TierColours[tier];
        if (card.transform.childCount == 0) return;
        var picture = card.transform.GetChild(0).gameObject.GetComponent<Image>();
        if (picture is not null)
            SetSprite(picture, string.Format(CultureInfo.InvariantCulture, "Gun {0}", index % 10 + 1));
    }

    static void SetSprite(Image? image, string resource)
    {
        if (image is null) return;
        var sprite = Resources.Load<Sprite>(resource);
        if (sprite is not null) image.sprite = sprite;
    }

    /// <summary>The run to the next level: report, fade to black, reset the player, build the next level, fade back.</summary>
    public IEnumerator NextLevel()
    {
        ReportCompleted();

        playTime = 0f;
        var ui = UIActor.Instance;
        var fade = ui?.levelGecis;
        if (fade is not null)
        {
            fade.gameObject.SetActive(true);
            while (Fading(fade, 1f)) yield return nextStep;
        }

        DestroyTagged(ProjectConstants.Tags.Head);
        DestroyTagged(ProjectConstants.Tags.Health);
        yield return new WaitForSeconds(0.1f);

        var p = player = LiveOrFind(player);
        if (p is not null) p.health = p.maxHealth;

        truckComing = false;
        levelCount += 1;
        if (levelCount is >= 1 and <= 10) ServiceCalls.AdjustEvent(StartToken(levelCount));

        if (p is not null)
        {
            var root = p.transform.parent ?? p.transform;
            root.position = Player.HomePoint;
            p.timeBar = 0f;
        }
        if (truck is not null && Exists(truck))
        {
            Tweens.Kill(truck.transform);
            truck.transform.position = TruckParking;
            if (truck.transform.childCount > 0) truck.transform.GetChild(0).gameObject.SetActive(false);
        }
        Physics.SyncTransforms();
        ui?.timeBar?.gameObject?.SetActive(false);

        ui?.swipeScreen?.SetActive(true);
        start = false;

        if (lastLevel is not null && Exists(lastLevel))
        {
            // Off at once, so the rebuild below no longer sees its scenery.
            lastLevel.SetActive(false);
            Destroy(lastLevel);
        }
        lastLevel = null;
        BuildLayout();

        FindObjectsOfType(areaList);
        for (int i = 0; i < areaList.Count; i++) areaList[i].spawnerTime = areaList[i].refillSeconds;
        areaList.Clear();

        if (LayoutIndex(levelCount) == 0 && levelCount >= 2)
        {
            var tutorial = TutorialManager.Instance;
            if (tutorial is not null && Exists(tutorial)) tutorial.Invoke(nameof(TutorialManager.FenceKapat), 0.2f);
        }

        SendCompanions(p);

        WriteLevelText(ui);
        NavMeshBuild();

        if (fade is not null)
        {
            while (Fading(fade, -1f)) yield return nextStep;
            fade.gameObject.SetActive(false);
        }
        if (p is not null) p.panel = false;
    }

    /// <summary>The completed level's events: attribution for levels 1–10, the named event for 1–30.</summary>
    void ReportCompleted()
    {
        int n = levelCount;
        if (n is >= 1 and <= 10) ServiceCalls.AdjustEvent(CompleteToken(n));
        if (n is < 1 or > 30) return;
        var lantern = Lantern.Instance;
        if (lantern is null) return;
        lantern.Firebase_TrackEvent(string.Format(CultureInfo.InvariantCulture, "Level_Complete_{0}", n),
        [
            new Parameter("level_id", n.ToString(CultureInfo.InvariantCulture)),
            new Parameter("play_time", playTime.ToString(CultureInfo.InvariantCulture)),
            new Parameter("app_version", Application.version),
        ]);
    }

    static string StartToken(int n) => n switch
    {
        1 => Events.level1_start, 2 => Events.level2_start, 3 => Events.level3_start, 4 => Events.level4_start,
        5 => Events.level5_start, 6 => Events.level6_start, 7 => Events.level7_start, 8 => Events.level8_start,
        9 => Events.level9_start, _ => Events.level10_start,
    };

    static string CompleteToken(int n) => n switch
    {
        1 => Events.level1_complete, 2 => Events.level2_complete, 3 => Events.level3_complete, 4 => Events.level4_complete,
        5 => Events.level5_complete, 6 => Events.level6_complete, 7 => Events.level7_complete, 8 => Events.level8_complete,
        9 => Events.level9_complete, _ => Events.level10_complete,
    };

    static void DestroyTagged(string tag)
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(tag)) Destroy(go);
    }

    /// <summary>The villagers that join at this level walk out from beside the player to their places.</summary>
    static void SendCompanions(Player? p)
    {
        var manager = CompanionManager.Instance;
        if (manager is null || !Exists(manager) || p is null) return;
        var levels = Instance;
        int level = levels?.levelCount ?? 0;
        var t = p.transform;
        foreach (var entry in manager.companions)
        {
            if (entry.level != level || entry.companion is null) continue;
            var go = Instantiate(entry.companion, t.position + t.right, t.rotation);
            go.SetActive(true);
            var villager = go.GetComponent<Companion>();
            if (villager is null) continue;
            villager.go = true;
            if (entry.area is not null)
            {
                villager.target = entry.area;
                villager.agent ??= go.GetComponent<NavAgent>();
                villager.agent?.SetDestination(entry.area.transform.position);
            }
            villager.comps.openingObjects = new List<GameObject>(entry.openingObjects);
            villager.comps.closingObjects = new List<GameObject>(entry.closingObjects);
        }
    }

    /// <summary>A live copy of the current level's layout, with its sky and fog.</summary>
    void BuildLayout()
    {
        int index = LayoutIndex(levelCount);
        var holder = environment;
        if (holder is not null && Exists(holder) && holder.transform.childCount > 0)
        {
            var layout = holder.transform.GetChild(Math.Min(index, holder.transform.childCount - 1)).gameObject;
            var copy = Instantiate(layout, Vector3.Zero, Quaternion.Identity);
            copy.SetActive(true);
            lastLevel = copy;
        }
        ApplyLook(index);
    }

    /// <summary>The current level's sky and fog again (after the bonus level's white light).</summary>
    public void ApplyLevelLook() => ApplyLook(LayoutIndex(levelCount));

    void ApplyLook(int index)
    {
        var rs = RenderSettings.current;
        if (index < skyboxies.Count) rs.ambientSkyColor = skyboxies[index];
        if (index < fog.Count)
        {
            rs.fogColor = fog[index];
            // The far sky is seen through the same haze.
            rs.backgroundColor = fog[index];
        }
    }

    static void WriteLevelText(UIActor? ui)
    {
        var label = ui?.levelPanelText;
        var levels = Instance;
        if (label is null || levels is null) return;
        label.text = "LEVEL " + levels.levelCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bakes every navigation surface of the scene again (the level's scenery has changed).</summary>
    public void NavMeshBuild()
    {
        FindObjectsOfType(surfaceList);
        surfaces = surfaceList.ToArray();
        surfaceList.Clear();
        for (int i = 0; i < surfaces.Length; i++) surfaces[i].BuildNavMesh();
    }

    static bool Shown(GameObject? go) => go is not null && Exists(go) && go.activeSelf;

    /// <summary>The fade into the bonus level: to black fast, the level camera off and white light, then back.</summary>
    public IEnumerator LevelGecis()
    {
        var fade = UIActor.Instance?.levelGecis;
        if (fade is null) yield break;
        fade.gameObject.SetActive(true);
        while (Fading(fade, 5f)) yield return nextStep;
        UIActor.Instance!.mainCam?.SetActive(false);
        var rs = RenderSettings.current;
        rs.ambientSkyColor = Color.white;
        rs.fogColor = Color.white;
        while (Fading(fade, -1f)) yield return nextStep;
        fade.gameObject.SetActive(false);
    }

    /// <summary>One step of the black screen towards covering (<paramref name="perSecond"/> above 0) or gone; false once there.</summary>
    static bool Fading(Image fade, float perSecond)
    {
        float a = fade.color.a;
        if (perSecond > 0f ? !(a < 1f) : !(a > 0f)) return false;
        fade.color = fade.color.WithAlpha(a + perSecond * Time.deltaTime);
        return true;
    }
}
