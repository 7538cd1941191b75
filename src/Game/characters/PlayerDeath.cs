using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Characters;

// Death and coming back: taking hits, the ragdoll, the ten-second revive countdown, the retry at home, the
// revive on the spot with its short protection, and the trip home.
public sealed partial class Player
{
    public static readonly string[] DeathHints = ["Upgrade Your Weapon!", "Upgrade Your Character!", "Upgrade Your Skills!"];

    static string[]? diedTokens;

    static string[] DiedTokens => diedTokens ??=
    [
        ProjectConstants.Events.level1_died, ProjectConstants.Events.level2_died, ProjectConstants.Events.level3_died,
        ProjectConstants.Events.level4_died, ProjectConstants.Events.level5_died, ProjectConstants.Events.level6_died,
        ProjectConstants.Events.level7_died, ProjectConstants.Events.level8_died, ProjectConstants.Events.level9_died,
        ProjectConstants.Events.level10_died,
    ];

    /// <summary>How long a revived player takes no damage, blinking meanwhile: the crowd that killed it is still there.</summary>
    public const float ReviveGraceSeconds = 2f;
    const float BlinksPerSecond = 5f;

    /// <summary>Seconds left of the protection after a revive.</summary>
    public float graceTime;

    [NonSerialized] readonly List<MeshRenderer> blinking = new();

    /// <summary>Every hit on the player goes through here: nothing lands on a dead or protected player.</summary>
    public void Hurt(float amount)
    {
        if (dead || graceTime > 0f) return;
        health -= amount;
    }

    void Protect(float seconds)
    {
        graceTime = seconds;
        gameObject.GetComponentsInChildren(blinking, includeInactive: false);
    }

    /// <summary>The protection runs out; the body blinks until it has.</summary>
    void GraceFrame(float dt)
    {
        if (graceTime <= 0f) return;
        graceTime -= dt;
        bool shown = graceTime <= 0f || (int)(graceTime * BlinksPerSecond * 2f) % 2 == 0;
        for (int i = 0; i < blinking.Count; i++)
            if (blinking[i].enabled != shown) blinking[i].enabled = shown;
        if (graceTime <= 0f)
        {
            graceTime = 0f;
            blinking.Clear();
        }
    }

    /// <summary>Health reached 0: the death panel, the ragdoll and the revive countdown.</summary>
    void Dead()
    {
        int level = Levels?.levelCount ?? 0;
        if (level is >= 1 and <= 10) ServiceCalls.AdjustEvent(DiedTokens[level - 1]);
        SetRagdoll(true);
        dead = true;
        hint = DeathHints[GameRandom.Range(0, DeathHints.Length)];
        deadTimer = 10f;
        ServiceCalls.AdjustEvent(ProjectConstants.Events.rw_revive_shown);
        RunStats.Died();
    }

    /// <summary>The countdown ran out: home with full health, an empty back and a map cleared of heads and health.</summary>
    void Retry()
    {
        health = maxHealth;
        SetRagdoll(false);
        dead = false;
        PutRootHome();
        if (stackZone is not null)
        {
            var zone = stackZone.transform;
            for (int i = zone.childCount - 1; i >= 1; i--) Destroy(zone.GetChild(i).gameObject);
        }
        foreach (var head in GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Head)) Destroy(head);
        foreach (var pickup in GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Health)) Destroy(pickup);
        foreach (var zombies in FindObjectsOfType<ZombieManager>()) zombies.spawnTime = 0f;
    }

    /// <summary>A rewarded video paid out: back up on the spot, stack kept, a moment's protection to get away.</summary>
    public void Revive()
    {
        health = maxHealth;
        SetRagdoll(false);
        dead = false;
        Protect(ReviveGraceSeconds);
    }

    /// <summary>Straight home; health stays as it is.</summary>
    public void GoHome()
    {
        SetRagdoll(false);
        dead = false;
        PutRootHome();
    }

    void PutRootHome()
    {
        var root = transform.parent ?? transform;
        root.position = HomePoint;
    }
}
