using System.Globalization;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Audio;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;
using Deadstack.Game.Content.Art;

namespace Deadstack.Game.Characters;

/// <summary>
/// The player character's state and its frame loop: HUD bars and counters, turning to and attacking the
/// nearest enemy of its own area, skills, the stack capacity, the bonus-level portal, saving in the base and
/// the hand-over to the death flow. Sits on the character model, the first child of the moving root.
/// </summary>
public sealed partial class Player : Behaviour
{
    [Serializable]
    public sealed class MyItemCount
    {
        public float money;
        /// <summary>Keys collected towards the portal, 0 to 3.</summary>
        public float key;
        public int head;
    }

    [Serializable]
    public sealed class ReqBoolList
    {
        public bool money;
        public bool head;
    }

    [Serializable]
    public sealed class ReqNameCountList
    {
        public int money;
        public int head;
    }

    public RaycastHit hit;
    public float cooldown;
    public float reqCoolDown;
    public float healCoolDown;
    public int totalStackCount;
    public bool dead;
    public string hint = "";
    public float skillCooldown;
    /// <summary>Equipped magic skills by slot; 10 is an empty slot.</summary>
    public int[] skills = [EmptySkill, EmptySkill, EmptySkill];
    public Animator? anim;
    public GameObject? info;
    public GameObject? cam;
    public GameObject? stackZone;
    public GameObject? slashEffect;
    public GameObject? myHand;
    public ReqBoolList reqBoolList = new();
    public ReqNameCountList reqNameCountList = new();
    public MyItemCount myItems = new();
    /// <summary>Enemies around the player, nearest first.</summary>
    public List<GameObject> enemies = new();
    /// <summary>Enemies within melee reach.</summary>
    public List<GameObject> combatEnemies = new();
    public float bulletCoolDown;
    public GameObject? bulletPos;
    /// <summary>Child i is the model of weapon level i + 1.</summary>
    public GameObject? weapons;
    public GameObject? cooldownBar;
    public float myBulletCoolDown;
    public float maxHealth = 100f;
    public float health = 100f;
    public float lastHealth = 100f;
    public GameObject? lastInfo;
    public GameObject? healthBar;
    /// <summary>Money gain factor times 10.</summary>
    public float earnMoneyValue = 10f;
    public bool inBase;
    public float timeBar;
    public float timeBarMax = 0.5f;
    public bool panel;
    public bool wpPanel;
    public bool maxStack;
    public int maxStackCount = 10;
    public int collectingStackCount;
    public float hasarCoolDown;
    public int armor;
    public GameObject? inSkillArea;
    public Weapon? myWeapon;
    public GameObject? lastEnemy;
    public bool x2Damage;
    public bool unlimitedStorage;
    public bool x2Head;
    public GameObject? lastHead;
    public int totalExchangeHead;
    public float deadTimer;
    public GameObject? portal;
    /// <summary>Capacity bonus in percent of the base capacity.</summary>
    public float stackBoost;
    public bool exchange;
    public GameObject? companion;
    /// <summary>The ground area the player stands in.</summary>
    public GameObject? area;
    public bool turn;
    public bool turn2;

    public const int EmptySkill = 10;
    /// <summary>Where the root stands at home and after the bonus level's portal.</summary>
    public static readonly Vector3 HomePoint = new(9f, 0f, -20f);

    const float TurnSeconds = 0.5f;
    const float SkillInterval = 5f;
    const float PortalReach = 3f;

    [NonSerialized] AudioSource? sound;
    [NonSerialized] readonly LabelCache moneyLabel = new(), headsLabel = new(), timerLabel = new(), hintLabel = new();
    [NonSerialized] readonly RagdollSwitch ragdoll = new();

    public override void Awake()
    {
        if (Preferences.HasKey("UpgradeLevel 0")) Load();
    }

    public override void Start()
    {
        anim = GetComponent<Animator>();
        sound = GetComponent<AudioSource>();
        var list = WeaponManager.Instance;
        int w = list?.upgradeLevel ?? 1;
        anim?.SetInteger(AnimParams.WeaponType_int, (w - 1) % 10 + 1);
        if (list is not null && w >= 1 && w <= list.weapons.Count) myWeapon = list.weapons[w - 1];
        if (weapons is not null && w >= 1 && w <= weapons.transform.childCount) weapons.transform.GetChild(w - 1).gameObject.SetActive(true);
        health = lastHealth = maxHealth;
        SetRagdoll(false);
    }

    /// <summary>The moving root that carries the movement controller (the model's parent).</summary>
    public Transform Root => transform.parent ?? transform;

    [NonSerialized] JoystickPlayerExample? movement;

    /// <summary>The movement controller on the moving root, looked up once: the model is never moved to another parent.</summary>
    public JoystickPlayerExample? Movement => movement ??= transform.parent?.gameObject.GetComponent<JoystickPlayerExample>();

    public override void Update()
    {
        var ui = UIActor.Instance;
        float dt = Time.deltaTime;

        if (dead)
        {
            DeadFrame(ui, dt);
            return;
        }

        ShowHud(ui, true);
        GraceFrame(dt);
        if (health < lastHealth) GetDamageInfo();

        if (ui?.healthbar is not null)
        {
            if (health < 0.25f * maxHealth) CanYanipSonme(ui.healthbar);
            else SetAlpha(ui.healthbar, 1f);
        }
        if (ui?.maxStackBar is not null)
        {
            if (maxStack) StackYanipSonme(ui.maxStackBar);
            else SetAlpha(ui.maxStackBar, 1f);
        }

        if (skillCooldown > 0f) skillCooldown -= dt;

        if (myItems.key >= 3f) SpawnPortal(ui);
        if (Exists(portal) && Vector3.Distance(portal!.transform.position, transform.position) <= PortalReach) EnterPortal(ui);

        int carried = CarriedCount;
        if (ui is not null)
        {
            if (ui.cooldownbar is not null && myWeapon is not null && myWeapon.coolDown > 0f)
                ui.cooldownbar.fillAmount = bulletCoolDown / myWeapon.coolDown;
            if (ui.healthbar is not null && maxHealth > 0f) ui.healthbar.fillAmount = health / maxHealth;
            if (ui.timeBar is not null && timeBarMax > 0f) ui.timeBar.fillAmount = timeBar / timeBarMax;
            if (ui.maxStackBar is not null && maxStackCount > 0) ui.maxStackBar.fillAmount = (float)carried / maxStackCount;
            if (ui.moneyText is not null) moneyLabel.Set(ui.moneyText, (int)myItems.money);
            if (ui.keys is not null) ui.keys.fillAmount = myItems.key / 3f;
        }

        if (wpPanel) Root.Rotate(0f, 90f * dt, 0f);

        Combat(dt);

        if (transform.localPosition != Vector3.Zero) transform.localPosition = Vector3.Zero;
        if (bulletCoolDown > 0f) bulletCoolDown -= dt;

        StackCapacityFrame(ui, carried);

        if (inBase) Save();

        if (health <= 0f)
        {
            health = 0f;
            Dead();
        }
    }

    // ---- the frame's parts ----

    void DeadFrame(UIActor? ui, float dt)
    {
        if (ui is null) return;
        if (ui.hintPanel is not null) hintLabel.Set(ui.hintPanel, "HINT\n", hint);
        ShowHud(ui, false);
        if (ui.deadPanelTimerText is not null) timerLabel.Set(ui.deadPanelTimerText, (int)deadTimer);
        if (deadTimer > 0f)
        {
            deadTimer -= dt;
            if (ui.reviveButton is not null) ui.reviveButton.interactable = true;
        }
        else
        {
            if (ui.reviveButton is not null) ui.reviveButton.interactable = false;
            Retry();
        }
        if (ui.deadPanelTimer is not null) ui.deadPanelTimer.fillAmount = deadTimer / 10f;
    }

    /// <summary>Shows the in-game HUD and hides the death panel, or the other way round.</summary>
    static void ShowHud(UIActor? ui, bool alive)
    {
        if (ui is null) return;
        var hud = HudHolder(ui);
        if (hud is not null) hud.SetActive(alive);
        if (ui.deadPanel is not null) ui.deadPanel.SetActive(!alive);
    }

    /// <summary>
    /// The in-game panel's holder. When that holder also carries the death panel (one canvas for both),
    /// hiding it would hide the death panel too, so the in-game panel itself stands in for it.
    /// </summary>
    static GameObject? HudHolder(UIActor ui)
    {
        var inGame = ui.inGamePanel;
        if (inGame is null) return null;
        var parent = inGame.transform.parent;
        if (parent is null) return inGame;
        if (ui.deadPanel is not null && ui.deadPanel.transform.IsChildOf(parent)) return inGame;
        return parent.gameObject;
    }

    void SpawnPortal(UIActor? ui)
    {
        if (Exists(portal)) Destroy(portal);
        portal = null;
        if (ui?.portal is not null)
        {
            var at = GetRandomPoint(transform, 6f);
            var p = Instantiate(ui.portal, at, Quaternion.Identity);
            var pos = p.transform.position;
            p.transform.position = new Vector3(pos.X, 2f, pos.Z);
            p.SetActive(true);
            portal = p;
        }
        myItems.key = 0f;
    }

    void EnterPortal(UIActor? ui)
    {
        Lantern.Instance?.Adjust_TrackEvent(ProjectConstants.Events.bonuslevel_start);
        var levels = LevelManager.Instance;
        if (ui?.bonuslevel is not null)
        {
            var template = ui.bonuslevel;
            var bonus = Instantiate(template, template.transform.position, template.transform.rotation);
            bonus.SetActive(true);
            if (levels is not null) levels.bonusLevel = bonus;
        }
        if (levels is not null) levels.StartCoroutine(levels.LevelGecis());
        if (ui is not null)
        {
            ui.joystick?.SetActive(false);
            ui.healthbar?.transform.parent?.gameObject.SetActive(false);
            ui.cooldownbar?.transform.parent?.gameObject.SetActive(false);
            ui.swipeScreen?.SetActive(true);
            ui.baseMap?.SetActive(false);
        }
        levels?.lastLevel?.SetActive(false);
        Root.position = HomePoint;
        if (levels is not null) levels.start = false;
        Destroy(portal);
        portal = null;
    }

    void Combat(float dt)
    {
        var first = NearestEnemy();
        if (first is not null)
        {
            var enemyPos = first.transform.position;
            TurnTowards(enemyPos, dt);
            float d = Vector3.Distance(transform.position, enemyPos);
            anim?.SetBool(AnimParams.Idle_b, true);
            var weapon = myWeapon;
            if (weapon is not null)
            {
                if (bulletCoolDown <= 0f && d <= weapon.range) Attack(weapon, first, enemyPos);
                if (d > weapon.range) anim?.SetBool(AnimParams.Shoot_b, false);
            }
            CastSkill(first);
        }
        else
        {
            if (transform.localRotation != Quaternion.Identity) TurnBack(dt);
            anim?.SetBool(AnimParams.Shoot_b, false);
        }
    }

    void Attack(Weapon weapon, GameObject target, Vector3 enemyPos)
    {
        anim?.SetBool(AnimParams.Shoot_b, true);
        if (weapon.bullet is not null)
        {
            var muzzle = bulletPos is not null ? bulletPos.transform.position : transform.position;
            var shot = Pool.Spawn(weapon.bullet, muzzle, transform.rotation);
            shot.transform.LookAt(enemyPos + new Vector3(0f, 2.5f, 0f));
            Bullet.Arm(shot, x2Damage ? weapon.damage * 2f : weapon.damage);
            shot.SetActive(true);
            if (weapon.muzzleEffect is not null)
                Pool.Spawn(weapon.muzzleEffect, muzzle, transform.rotation).SetActive(true);
        }
        else
        {
            lastEnemy = target;
            slashEffect?.GetComponent<ParticleSystem>()?.Play();
            Invoke(nameof(MeleeDamage), 0.5f);
        }
        bulletCoolDown = weapon.coolDown;
        RunStats.Shot();
        EnemiesKontrol();
        if (weapon.audio is not null) sound?.PlayOneShot(weapon.audio);
    }

    void CastSkill(GameObject target)
    {
        if (skillCooldown > 0f) return;
        if (skills[0] == EmptySkill && skills[1] == EmptySkill && skills[2] == EmptySkill) return;
        int k;
        do k = skills[GameRandom.Range(0, 3)]; while (k == EmptySkill);
        CastSkill(k, target.transform.position + new Vector3(0f, 0.2f, 0f));
        skillCooldown = SkillInterval;
    }

    // A fresh half-second turn every frame, eased as the first frame of such a turn; done in place, as a new
    // tween per frame would allocate while fighting.
    static float TurnStep(float dt)
    {
        float t = Math.Clamp(dt / TurnSeconds, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
    }

    void TurnTowards(Vector3 point, float dt)
    {
        var dir = point - transform.position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-10f) return;
        transform.rotation = Quaternion.Slerp(transform.rotation, VectorMath.LookRotation(dir), TurnStep(dt));
    }

    void TurnBack(float dt)
    {
        var q = Quaternion.Slerp(transform.localRotation, Quaternion.Identity, TurnStep(dt));
        transform.localRotation = VectorMath.Angle(q, Quaternion.Identity) < 0.05f ? Quaternion.Identity : q;
    }

    void StackCapacityFrame(UIActor? ui, int carried)
    {
        int capacity = StackCapacity;
        bool full = !unlimitedStorage && carried >= capacity;
        if (!unlimitedStorage) maxStack = full;
        if (ui is null) return;
        if (ui.headsText is not null)
        {
            ui.headsText.gameObject.SetActive(!full);
            if (!full) headsLabel.Set(ui.headsText, carried, capacity);
        }
        if (ui.maxStackText is not null) ui.maxStackText.SetActive(full);
    }

    /// <summary>
    /// The nearest sensed enemy of the player's own area, or null. The sensed list is kept in order only when
    /// enemies come and go, and neighbours across a fence are sensed too, so its front is not the target.
    /// </summary>
    public GameObject? NearestEnemy()
    {
        var own = area;
        if (own is null) return null;
        var me = transform.position;
        GameObject? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var go = enemies[i];
            if (!Exists(go) || AreaOf(go) != own) continue;
            float d = Vector3.DistanceSquared(go.transform.position, me);
            if (d < best)
            {
                best = d;
                nearest = go;
            }
        }
        return nearest;
    }

    /// <summary>The zombie area an enemy, boss or skeleton belongs to.</summary>
    public static GameObject? AreaOf(GameObject enemy)
    {
        return enemy.GetComponent<EnemyCore>()?.myArea;
    }

    // ---- operations ----

    /// <summary>One melee swing: a fresh damage draw for every enemy in reach.</summary>
    public void MeleeDamage()
    {
        var weapon = myWeapon;
        if (weapon is null) return;
        for (int i = 0; i < combatEnemies.Count; i++)
        {
            var go = combatEnemies[i];
            if (!Exists(go)) continue;
            float loss = GameRandom.Range(weapon.damage.X, weapon.damage.Y);
            if (x2Damage) loss *= 2f;
            var enemy = go.GetComponent<EnemyCore>();
            if (enemy is not null) enemy.health -= loss;
            EnemiesKontrol();
            var at = go.transform;
            if (enemy?.particle is not null) Instantiate(enemy.particle, at.position, at.rotation).SetActive(true);
        }
    }

    /// <summary>Five bubble passes, nearest first: a full sort for up to six enemies.</summary>
    public void EnemiesKontrol()
    {
        if (enemies.Count < 2) return;
        var me = transform.position;
        for (int pass = 0; pass < 5; pass++)
            for (int j = 0; j + 1 < enemies.Count; j++)
            {
                var a = enemies[j];
                var b = enemies[j + 1];
                if (DistanceTo(a, me) > DistanceTo(b, me))
                {
                    enemies[j] = b;
                    enemies[j + 1] = a;
                }
            }
    }

    static float DistanceTo(GameObject? go, Vector3 from) =>
        Exists(go) ? Vector3.DistanceSquared(go!.transform.position, from) : float.MaxValue;

    /// <summary>A floating number above the player for the health lost since the last one.</summary>
    public void GetDamageInfo()
    {
        float lost = lastHealth - health;
        RunStats.DamageTaken(lost);
        if (DamageNumber.Show(transform, lost) is { } go) lastInfo = go;
        lastHealth = health;
    }

    public void CanYanipSonme(Image image) => Blink(image, ref turn);

    public void StackYanipSonme(Image image) => Blink(image, ref turn2);

    static void Blink(Image image, ref bool fading)
    {
        float a = image.color.a;
        float dt = Time.deltaTime;
        if (fading)
        {
            if (a > 0f) a -= dt;
            if (a <= 0f) fading = false;
        }
        else
        {
            if (a < 1f) a += dt;
            if (a >= 1f) fading = true;
        }
        image.color = image.color.WithAlpha(a);
    }

    static void SetAlpha(Image image, float a)
    {
        if (image.color.a != a) image.color = image.color.WithAlpha(a);
    }

    /// <summary>A random reachable point within <paramref name="radius"/> of a transform (the player's when none), or zero.</summary>
    public Vector3 GetRandomPoint(Transform? point, float radius)
    {
        var from = point ?? transform;
        return RandomPoint(from.position, radius, out var result) ? result : Vector3.Zero;
    }

    /// <summary>An enemy that is gone leaves both of the player's lists.</summary>
    public void Forget(GameObject enemy)
    {
        enemies.Remove(enemy);
        combatEnemies.Remove(enemy);
    }

    /// <summary>Up to 100 tries of a point in the sphere snapped to the walkable surface, more than 3 units from the player.</summary>
    public bool RandomPoint(Vector3 center, float range, out Vector3 result)
    {
        var me = transform.position;
        return NavMesh.TryRandomPoint(center, range, 100, NavMesh.AllAreas, out result, (candidate, _) => Vector3.Distance(candidate, me) > 3f);
    }

    /// <summary>The object 3 units ahead of a point 2 above the player, on the named layer (any layer when empty).</summary>
    public GameObject? RaycastTag(string layer)
    {
        int mask = string.IsNullOrEmpty(layer) ? Physics.DefaultRaycastLayers : 1 << LayerNumber(layer);
        var origin = transform.position + new Vector3(0f, 2f, 0f);
        if (Physics.Raycast(origin, transform.forward, out hit, 3f, mask)) return hit.collider.gameObject;
        return null;
    }

    static int LayerNumber(string name) => name switch
    {
        "Default" => ProjectConstants.Layers.Default,
        "TransparentFX" => ProjectConstants.Layers.TransparentFX,
        "Ignore Raycast" => ProjectConstants.Layers.Ignore_Raycast,
        "Water" => ProjectConstants.Layers.Water,
        "UI" => ProjectConstants.Layers.UI,
        "Ground" => ProjectConstants.Layers.Ground,
        "Character" => ProjectConstants.Layers.Character,
        "Woman" => ProjectConstants.Layers.Woman,
        "Head" => ProjectConstants.Layers.Head,
        "Player" => ProjectConstants.Layers.Player,
        "Enemy" => ProjectConstants.Layers.Enemy,
        "Degilmez" => ProjectConstants.Layers.Degilmez,
        "Truck" => ProjectConstants.Layers.Truck,
        "Scout" => ProjectConstants.Layers.Scout,
        _ => throw new ArgumentException($"no layer named \"{name}\"", nameof(name)),
    };

    /// <summary>A floating text at a position, facing <see cref="cam"/>, written into its first child's label.</summary>
    public void CreateInfo(Vector3 position, string text)
    {
        if (info is null) return;
        var go = Instantiate(info, position, info.transform.rotation);
        if (cam is not null) go.transform.LookAt(cam.transform.position);
        var t = go.transform;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<TextMesh>() is { } label) label.text = text;
    }

    /// <summary>Animated body, or ragdoll: the limbs under the model's first child go limp and its own collider and animator stop.</summary>
    public void SetRagdoll(bool active) => ragdoll.Set(this, anim, active, Vector3.Zero);
}

/// <summary>A label written only when its number changes, so per-frame HUD updates do not build strings.</summary>
internal sealed class LabelCache
{
    int a = int.MinValue, b = int.MinValue;
    string? prefix, suffix;

    public void Set(Text label, int value)
    {
        if (value == a && b == int.MinValue && prefix is null) return;
        a = value; b = int.MinValue; prefix = null;
        label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void Set(Text label, int count, int capacity)
    {
        if (count == a && capacity == b) return;
        a = count; b = capacity;
        label.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, capacity);
    }

    public void Set(Text label, string head, string body)
    {
        if (ReferenceEquals(head, prefix) && ReferenceEquals(body, suffix)) return;
        prefix = head; suffix = body;
        label.text = head + body;
    }
}
