using System.Globalization;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Combat;

/// <summary>
/// What walkers and archers share: the start sequence with level scaling, wandering while the player is
/// elsewhere, the floating health bar and damage numbers, every rule by which they lose health, death as a
/// ragdoll and the head drop. How they engage the player in their own area is each kind's own.
/// </summary>
public abstract class EnemyBase : EnemyCore
{
    public Vector3 firstPos;
    public float maxHealth = 100f;
    public float damage = 10f;
    public int level = 1;
    public float healthBuff;
    public float damageBuff;
    /// <summary>The enemies table's "range"; nothing reads it now that wandering picks its points inside the area.</summary>
    public float Range = 10f;
    public float time;
    public bool dead;

    protected const float WanderRadius = 10f;
    protected const float ChaseWanderRadius = 20f;
    const float WanderInterval = 5f;

    [NonSerialized] Transform? fill;
    [NonSerialized] TextMesh? levelLabel;
    [NonSerialized] int shownLevel = int.MinValue;
    [NonSerialized] readonly RagdollSwitch ragdoll = new();

    public override void Start()
    {
        Wake();
        firstPos = transform.position;
        time = 10f;

        int body = ChooseBody();
        if (body >= 1 && body < transform.childCount) transform.GetChild(body).gameObject.SetActive(true);
        TakeBody();

        EnemyLife.Join(gameObject, Zone);
        SetRagdoll(false);

        float k = level - 1;
        health = maxHealth + maxHealth * (healthBuff * k);
        maxHealth = health;
        damage = damage + damage * (damageBuff * k);
        lastHealth = health;

        // The bar's child 1 is the level badge, whose child 1 is the label.
        if (healthBar is not null)
        {
            var bar = healthBar.transform;
            fill = bar.childCount > 0 ? bar.GetChild(0) : null;
            var badge = bar.childCount > 1 ? bar.GetChild(1) : null;
            levelLabel = badge is not null && badge.childCount > 1 ? badge.GetChild(1).gameObject.GetComponent<TextMesh>() : null;
            barHolder = bar.parent;
        }
    }

    /// <summary>Index of the body variant to show (children from 1 are variants).</summary>
    protected abstract int ChooseBody();

    public override void Update()
    {
        if (dead) return;
        var t = transform;
        if (agent is not null && agent.velocity == Vector3.Zero) t.position = firstPos;
        else firstPos = t.position;

        if (agent is null || !agent.isOnNavMesh || myArea is null || !Exists(myArea)) Destroy(gameObject);
        if (!start) return;

        if (fill is not null) fill.localScale = new Vector3(health / maxHealth, 1f, 1f);
        if (levelLabel is not null && shownLevel != level)
        {
            shownLevel = level;
            levelLabel.text = level.ToString(CultureInfo.InvariantCulture);
        }
        FaceCamera();

        if (health < lastHealth) GetDamageInfo();
        if (healthBar is not null) healthBar.SetActive(health < maxHealth);

        var p = player;
        if (p is null || !Exists(p)) return;
        distance = Vector3.Distance(p.transform.position, t.position);
        if (Zone is not { needZombie: 5 }) ShowWhenNear();

        if (coolDown > 0f) coolDown -= Time.deltaTime;

        if (p.inBase || p.area != myArea) Wander(WanderRadius, stopWhenIdle: true);
        else Engage(p);

        if (health <= 0f)
        {
            p.enemies.Remove(gameObject);
            Dead();
        }
    }

    /// <summary>What the enemy does while the player stands in its area.</summary>
    protected abstract void Engage(Player p);

    /// <summary>
    /// Every five seconds: one time in five walk to a random point of its own area, else stand (or, while
    /// chasing, just stop the walk pose).
    /// </summary>
    protected void Wander(float radius, bool stopWhenIdle)
    {
        time -= Time.deltaTime;
        if (time > 0f) return;
        var goal = Vector3.Zero;
        bool walk = GameRandom.Range(0, 5) == 1 && agent is not null && Zone is { } zone
                    && zone.RandomPointInside(transform.position, radius, out goal);
        if (walk)
        {
            agent!.isStopped = false;
            agent.SetDestination(goal);
            anim?.SetBool(AnimParams.Walk, true);
        }
        else
        {
            if (stopWhenIdle && agent is not null) agent.isStopped = true;
            anim?.SetBool(AnimParams.Walk, false);
        }
        time = WanderInterval;
    }

    protected void Chase(Player p)
    {
        if (agent is null) return;
        agent.SetDestination(p.transform.position);
        agent.isStopped = false;
    }

    // ---- health ----

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(ProjectConstants.Tags.Bullet)) TakeProjectile(go);
        else if (go.CompareTag(ProjectConstants.Tags.Ground) && go.GetComponent<ZombieManager>() is { } area)
        {
            myArea = go;
            EnemyLife.Join(gameObject, area);
        }
    }


    // ---- death ----

    public virtual void Dead()
    {
        SetRagdoll(true);
        dead = true;
        if (barHolder is not null) barHolder.gameObject.SetActive(false);
        RunStats.Killed();
        Invoke(nameof(DropHead), 1.25f);
    }

    public void DropHead()
    {
        EnemyLife.DropHeads(transform, name, player, scale: 1f);
        EnemyLife.LeaveAreas(gameObject);
        Destroy(gameObject);
    }

    /// <summary>Animated (false) or thrown back as a ragdoll (true).</summary>
    public void SetRagdoll(bool active)
    {
        // The agent would hold the body on the mesh against the fall.
        var nav = agent ?? GetComponent<NavAgent>();
        if (nav is not null) nav.enabled = !active;
        ragdoll.Set(this, anim, active, transform.forward * -3000f);
    }}
