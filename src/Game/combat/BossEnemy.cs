using System.Globalization;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Combat;

/// <summary>
/// The big enemy that closes a level (<see cref="boss"/> set by the boss area) or roams an ordinary area
/// (weaker, a tenth of the reward). It chases inside its area, strikes from close by, and whenever its charge
/// fills starts one of its attacks from <see cref="skills"/> on the <see cref="SkillManager"/>.
/// </summary>
public sealed class BossEnemy : EnemyCore
{
    public bool boss;
    public float damage;
    public int bounty = 1000;
    /// <summary>Where mouth attacks leave from.</summary>
    public GameObject? mouthArea;
    public float maxHealth = 1500f;
    public float maxCoolDown = 2f;
    /// <summary>The slam's impact, copied where it stands when the slam lands.</summary>
    public GameObject? hitParticle;
    /// <summary>The attack charge; child 0 is the fill.</summary>
    public GameObject? manaBar;
    /// <summary>The boss's own weapon or effect: the bow's arrow, the mace, the flame gun, the charge.</summary>
    public GameObject? arrow;
    public float skillCoolDown;
    public bool inSkill;
    public List<Skill> skills = new();
    /// <summary>The level the template's numbers were made for.</summary>
    public int level = 1;

    public const float ChaseDistance = 20f;
    public const float StrikeReach = 7.5f;
    public const float HitReach = 8f;
    const float HealDistance = 50f;
    const float FullHealDistance = 100f;
    /// <summary>2 a frame at 60 frames a second.</summary>
    public const float HealPerSecond = 120f;

    [NonSerialized] Transform? healthFill, manaFill;
    [NonSerialized] TextMesh? rewardLabel;
    [NonSerialized] int shownReward = int.MinValue;

    /// <summary>The attack routine running now (for the state dump); null between attacks.</summary>
    [NonSerialized] public string? currentSkill;

    public override void Start()
    {
        Wake();
        TakeBody();

        EnemyLife.Join(gameObject, Zone);

        Scale(LevelManager.Instance?.levelCount ?? 1);

        if (healthBar is not null)
        {
            healthFill = healthBar.transform.childCount > 0 ? healthBar.transform.GetChild(0) : null;
            barHolder = healthBar.transform.parent;
            if (barHolder is not null && barHolder.childCount > 2 && barHolder.GetChild(2).childCount > 0)
                rewardLabel = barHolder.GetChild(2).GetChild(0).gameObject.GetComponent<TextMesh>();
        }
        if (manaBar is not null && manaBar.transform.childCount > 0) manaFill = manaBar.transform.GetChild(0);
    }

    /// <summary>What each level past <see cref="level"/> adds, from the boss table.</summary>
    public BossRise perLevel = BossRise.Default;

    /// <summary>
    /// Numbers for the level played: each level past the authored one adds <see cref="perLevel"/> to the first
    /// attack, health and bounty; the second attack is half again the first, the close strike 25 below it. A roaming
    /// boss keeps 40 % of the health. A boss met before its own level keeps its row's numbers (fewer would not stay
    /// above zero).
    /// </summary>
    public void Scale(int levelCount)
    {
        int d = Math.Max(0, levelCount - level);
        if (skills.Count > 0) skills[0].damage += d * perLevel.damage;
        if (skills.Count > 1) skills[1].damage = skills[0].damage * 1.5f;
        if (skills.Count > 0) damage = skills[0].damage - 25f;
        maxHealth += d * perLevel.health;
        bounty += d * perLevel.bounty;
        if (!boss) maxHealth *= 0.4f;
        health = lastHealth = maxHealth;
    }

    public override void Starting()
    {
        start = true;
        if (agent is null) return;
        agent.isStopped = false;
        anim?.SetBool(AnimParams.Walk, true);
        var zone = Zone;
        if (zone is not null && zone.RandomPointInside(transform.position, ChaseDistance, out var goal)) agent.SetDestination(goal);
    }

    float FirstCoolDown => skills.Count > 0 ? skills[0].coolDown : 0f;

    public override void Update()
    {
        var t = transform;
        if (agent is null || !agent.isOnNavMesh) Destroy(gameObject);

        if (healthFill is not null) healthFill.localScale = new Vector3(health / maxHealth, 1f, 1f);
        float full = FirstCoolDown;
        if (manaFill is not null) manaFill.localScale = new Vector3(full > 0f ? MathF.Min(1f, skillCoolDown / full) : 0f, 1f, 1f);
        FaceCamera();

        int reward = boss ? bounty : bounty / 10;
        if (rewardLabel is not null && reward != shownReward)
        {
            shownReward = reward;
            rewardLabel.text = reward.ToString(CultureInfo.InvariantCulture);
        }

        if (health < lastHealth) GetDamageInfo();

        var p = player;
        if (start && !inSkill && p is not null && Exists(p))
        {
            if (agent is not null) agent.isStopped = false;
            distance = Vector3.Distance(p.transform.position, t.position);
            if (!boss) ShowWhenNear();
            // Topped up by the second, not the frame, so a slow machine's boss recovers as fast; never past full.
            if (distance > HealDistance && health < maxHealth) health = MathF.Min(maxHealth, health + HealPerSecond * Time.deltaTime);
            if (distance > FullHealDistance && health < maxHealth) health = maxHealth;
            if (coolDown > 0f) coolDown -= Time.deltaTime;

            if (p.inBase || p.dead || inSkill || p.area != myArea) Rest();
            else Engage(p);
        }

        if (health <= 0f)
        {
            p?.enemies.Remove(gameObject);
            Dead();
            Destroy(gameObject);
        }
    }

    void Engage(Player p)
    {
        if (distance < StrikeReach && coolDown <= 0f)
        {
            anim?.SetBool(AnimParams.Attack, true);
            Invoke(nameof(Hit), 1f);
            coolDown = maxCoolDown;
        }
        if (distance >= ChaseDistance)
        {
            Rest();
            return;
        }
        if (agent is not null)
        {
            agent.SetDestination(p.transform.position);
            agent.isStopped = false;
        }
        anim?.SetBool(AnimParams.Walk, true);
        if (anim is null || !anim.GetBool(AnimParams.Attack))
        {
            skillCoolDown += Time.deltaTime;
            if (skillCoolDown > FirstCoolDown) SkillAt();
        }
    }

    /// <summary>
    /// Waits where it stands; the level's boss first walks back onto its arena when something carried it off
    /// (a leap, a knock-back): from anywhere else it could not be fought, and the level could not be won.
    /// </summary>
    void Rest()
    {
        var arena = boss && !inSkill ? Zone : null;
        if (arena is null || agent is null || arena.Covers(transform.position))
        {
            Halt();
            return;
        }
        agent.SetDestination(arena.transform.position);
        agent.isStopped = false;
        anim?.SetBool(AnimParams.Walk, true);
    }

    void Halt()
    {
        if (agent is not null) agent.isStopped = true;
        anim?.SetBool(AnimParams.Walk, false);
    }

    /// <summary>The close strike lands if the player is still within reach; armour takes its share, a roaming boss a tenth.</summary>
    public void Hit()
    {
        var p = player;
        if (p is not null && Exists(p) && distance <= HitReach)
        {
            float loss = damage * (100 - p.armor) / 100f;
            if (!boss) loss *= 0.1f;
            p.Hurt(loss);
        }
        anim?.SetBool(AnimParams.Attack, false);
    }

    /// <summary>Starts a random one of the attacks on the skill manager, which outlives this boss.</summary>
    public void SkillAt()
    {
        skillCoolDown = 0f;
        var manager = SkillManager.Instance;
        if (skills.Count == 0 || manager is null || !Exists(manager)) return;
        var kind = skills[GameRandom.Range(0, skills.Count)].skill;
        var routine = manager.Routine(kind, this);
        if (routine is not null) manager.StartCoroutine(routine);
    }

    // ---- health ----

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(ProjectConstants.Tags.Bullet)) TakeProjectile(go);
        // The level's boss belongs to its arena wherever it stands; others join the area they walk onto.
        else if (!boss && go.CompareTag(ProjectConstants.Tags.Ground) && go.GetComponent<ZombieManager>() is { } area)
        {
            myArea = go;
            EnemyLife.Join(gameObject, area);
        }
    }

    // A crossbow bolt stays stuck in a boss and moves with it.
    protected override Transform? BoltsStickTo => transform;

    /// <summary>A hit on the level's boss counts for the run's statistics too.</summary>
    public override void GetDamageInfo()
    {
        if (boss) RunStats.BossHit(level, fromFullHealth: lastHealth >= maxHealth);
        base.GetDamageInfo();
    }

    // ---- death ----

    /// <summary>
    /// A big head and a shower of coins; the level's boss also opens the boss panel, calls the truck and, on the
    /// first level, points the tutorial at the fences that lead nowhere yet. Its heads are twice the size.
    /// </summary>
    public void Dead()
    {
        RunStats.Killed();
        if (boss) RunStats.BossKilled(level);
        var pos = transform.position;
        var rot = transform.rotation;
        var levels = LevelManager.Instance;
        EnemyLife.DropHeads(transform, name, player, scale: 2f);

        if (boss && levels is not null)
        {
            levels.StartCoroutine(levels.BossPanel(level));
            if (levels.levelCount <= 1 && TutorialManager.Instance is { } tutorial)
                foreach (var fence in FindObjectsOfType<Fence>())
                    if (fence.openingObject is null) tutorial.Add(fence.gameObject);
        }

        if (bounty > 0)
        {
            float worth = boss ? bounty / 50f : bounty / 500f;
            float count = boss ? bounty / worth : bounty / worth / 10f;
            Drops.Coins((int)MathF.Ceiling(count), worth, pos, rot, pos);
        }

        EnemyLife.LeaveAreas(gameObject);
        if (boss) levels?.TruckComing();
    }}
