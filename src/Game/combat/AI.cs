using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Audio;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;

namespace Deadstack.Game.Combat;

/// <summary>
/// The hired soldier: follows the player, attacks the enemy the player is fighting with a weapon of the
/// list (shots, or a swing that lands half a second later) and picks heads up into a stack of his own,
/// which the player's exchange hands over with the player's. Sits on the first child of the moving root
/// that carries his navigation agent; on show at his station he turns on the spot with the agent off.
/// </summary>
public sealed class AI : PlayerWalker
{
    public float bulletCoolDown;
    public int totalStackCount;
    public GameObject? lastEnemy;
    /// <summary>Child 0 is the template of a carried head; the carried heads follow it.</summary>
    public GameObject? stackZone;
    /// <summary>1-based number of his weapon in the weapon list.</summary>
    public int weaponCount = 1;
    public float speed;
    public GameObject? bulletPos;
    /// <summary>One weapon model per weapon level.</summary>
    public GameObject? weapons;
    public Weapon? myWeapon;
    /// <summary>On show at the soldier's station.</summary>
    public bool compPanel;
    public bool maxStack;
    public int maxStackCount = 5;
    public int collectingStackCount;

    /// <summary>Farther than this behind the player he is put next to the player at once.</summary>
    public const float LeashDistance = 30f;
    /// <summary>A shooting soldier stays within this of the player.</summary>
    public const float KeepClose = 5f;

    /// <summary>Preference key of the heads on his back: their names, one a line.</summary>
    public const string HeadsKey = "SoldierHeads";

    [NonSerialized] int savedHeads = -1;
    [NonSerialized] AudioSource? sound;
    [NonSerialized] Transform? mover;

    public override void Start()
    {
        FindPlayer();
        anim = GetComponent<Animator>();
        mover = transform.parent;
        navAgent = mover?.gameObject.GetComponent<NavAgent>();
        sound = GetComponent<AudioSource>();
        myWeapon = WeaponAt(weaponCount);
        SetWeaponModel(weaponCount, true);
        anim?.SetInteger(AnimParams.WeaponType_int, weaponCount);
        RestoreHeads();
    }

    /// <summary>The heads he carried when the game was left, back on an empty back, as far as he has room.</summary>
    void RestoreHeads()
    {
        var zone = stackZone?.transform;
        if (zone is null || zone.childCount != 1) return;
        var text = Preferences.GetString(HeadsKey, "");
        if (text.Length > 0)
        {
            var template = zone.GetChild(0);
            foreach (var head in text.Split('\n'))
            {
                if (CarriedCount >= maxStackCount) break;
                if (!HasKind(template, head))
                {
                    Deadstack.Engine.Log.Warning($"preferences: \"{HeadsKey}\" holds an unknown head \"{head}\"; left off");
                    continue;
                }
                Collecting(head);
            }
        }
        savedHeads = CarriedCount;
    }

    /// <summary>Writes the names of the heads on his back; only when their number changed.</summary>
    void SaveHeads()
    {
        var zone = stackZone?.transform;
        int count = CarriedCount;
        if (zone is null || count == savedHeads) return;
        savedHeads = count;
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = ShownHead(zone.GetChild(i + 1));
        Preferences.SetString(HeadsKey, string.Join('\n', names));
    }

    /// <summary>Whether the item template has a child for a kind of head.</summary>
    static bool HasKind(Transform template, string kind)
    {
        for (int i = 0; i < template.childCount; i++)
            if (template.GetChild(i).gameObject.name == kind) return true;
        return false;
    }

    /// <summary>The kind of head a carried item shows: its active child's name.</summary>
    static string ShownHead(Transform item)
    {
        for (int i = 0; i < item.childCount; i++)
        {
            var child = item.GetChild(i).gameObject;
            if (child.activeSelf) return child.name;
        }
        return "";
    }

    /// <summary>Weapon <paramref name="count"/> (1-based) of the list, or none outside it.</summary>
    static Weapon? WeaponAt(int count)
    {
        var list = WeaponManager.Instance?.weapons;
        return list is not null && count >= 1 && count <= list.Count ? list[count - 1] : null;
    }

    /// <summary>Shows or hides the model of weapon level <paramref name="level"/>.</summary>
    public void SetWeaponModel(int level, bool active)
    {
        var holder = weapons?.transform;
        if (holder is null || level < 1 || level > holder.childCount) return;
        var go = holder.GetChild(level - 1).gameObject;
        go.SetActive(active);
    }

    /// <summary>Heads carried on his back.</summary>
    public int CarriedCount => stackZone is null ? 0 : Math.Max(0, stackZone.transform.childCount - 1);

    public override void Update()
    {
        var p = player;
        if (p is null || !Exists(p)) return;
        float dt = Time.deltaTime;

        // 1. The weapon may have been upgraded; he keeps the player's pace.
        myWeapon = WeaponAt(weaponCount);
        if (navAgent is not null && p.Movement is { } pace) navAgent.speed = pace.speed;
        if (transform.childCount > 1)
        {
            var anchor = transform.GetChild(1);
            if (anchor.position != Vector3.Zero) anchor.position = Vector3.Zero;
        }

        // 2. On show: turning on the spot.
        if (compPanel && mover is not null) mover.Rotate(0f, 90f * dt, 0f);

        // 3. A target that is gone is replaced by the player.
        if (target is not null && Exists(target)) distance = Vector3.Distance(transform.position, target.transform.position);
        else target = p.gameObject;

        if (bulletCoolDown > 0f) bulletCoolDown -= dt;
        maxStack = CarriedCount >= maxStackCount;
        SaveHeads();

        Attack(p, dt);

        if (distance > LeashDistance && navAgent is not null && !compPanel)
        {
            if (Reachable.Near(p.transform.position, 3f, out var near)) navAgent.Warp(near);
        }

        bool melee = myWeapon is not null && myWeapon.bullet is null;
        if (navAgent is not null && navAgent.isOnNavMesh)
        {
            if (!melee) walking = distance > KeepClose;
            else
            {
                var first = p.NearestEnemy();
                target = first ?? p.gameObject;
                walking = !(first is null && distance <= KeepClose);
            }
        }

        if (!AgentReady(compPanel)) return;
        var goal = target is not null ? target.transform.position : p.transform.position;
        if (Showroom.Aside(p, 1f, out var aside))
        {
            goal = aside;
            walking = Vector3.Distance(transform.position, aside) > Showroom.Arrive;
        }
        Step(walking && target is not null, goal);
    }

    /// <summary>At the player's nearest enemy, when it stands in the player's own area and within reach.</summary>
    void Attack(Player p, float dt)
    {
        var first = p.NearestEnemy();
        var weapon = myWeapon;
        if (first is not null && weapon is not null)
        {
            var enemyPos = first.transform.position;
            float d = Vector3.Distance(transform.position, enemyPos);
            Facing.TurnTowards(transform, enemyPos, dt, 0.25f);
            if (bulletCoolDown <= 0f && d <= weapon.range)
            {
                anim?.SetBool(AnimParams.Shoot_b, true);
                if (weapon.bullet is not null) Shoot(weapon, enemyPos);
                else
                {
                    lastEnemy = first;
                    Invoke(nameof(MeleeDamage), 0.5f);
                }
                bulletCoolDown = weapon.coolDown;
                if (weapon.audio is not null) sound?.PlayOneShot(weapon.audio);
            }
            if (d > weapon.range) anim?.SetBool(AnimParams.Shoot_b, false);
            return;
        }
        Facing.TurnBack(transform, dt, 0.5f);
        if (p.enemies.Count == 0 && !compPanel) anim?.SetBool(AnimParams.Shoot_b, false);
    }

    void Shoot(Weapon weapon, Vector3 enemyPos)
    {
        var muzzle = bulletPos is not null ? bulletPos.transform.position : transform.position;
        var shot = Instantiate(weapon.bullet!, muzzle, transform.rotation);
        shot.transform.LookAt(enemyPos + new Vector3(0f, 2.5f, 0f));
        Bullet.Arm(shot, weapon.damage);
        shot.SetActive(true);
        if (weapon.muzzleEffect is not null) Instantiate(weapon.muzzleEffect, muzzle, transform.rotation).SetActive(true);
    }

    /// <summary>The swing lands: the struck enemy, if it is still there, loses a draw from the weapon's range.</summary>
    public void MeleeDamage()
    {
        var enemy = lastEnemy;
        var weapon = myWeapon;
        if (enemy is null || !Exists(enemy) || weapon is null) return;
        float loss = GameRandom.Range(weapon.damage.X, weapon.damage.Y);
        if (enemy.GetComponent<EnemyCore>() is { } struck) struck.health -= loss;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        // Taken already (by the player, in the same step) counts as gone.
        if (!go.CompareTag(ProjectConstants.Tags.Head) || maxStack || !Exists(go)) return;
        Collecting(go.name);
        Destroy(go);
    }

    /// <summary>Adds one head to his back; heads pile in two columns like the player's.</summary>
    public void Collecting(string name)
    {
        if (stackZone is not null) totalStackCount = StackPile.Add(stackZone.transform, name);
    }
}
