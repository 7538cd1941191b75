/*
 * Runs boss attacks as tasks that SkillManager starts through Routine, which finds these public
 * methods by attack name, so a method's name and its single BossEnemy parameter must keep matching
 * the skillName entry. Each attack raises an animator flag, looks up the player and then advances
 * between waits. The thrown attacks only prepare a shot and pass it to Homing, which flies it,
 * deals the D1 damage and lowers the flag. The slam, charge and lightning apply their own damage.
 * A boss can disappear during a wait, so the loops test for it at the top of every step.
 */
using System.Collections;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Tasks;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

// The projectile and strike attacks: homing shots that always catch up, the charge, the lightning, and the
// ground slam whose lane marker is the model for the marked attacks.
public sealed partial class SkillManager
{
    /// <summary>
    /// Tied to the marker's fade: 30 falling by 12 a second reaches 0 after 2.5 seconds, just as
    /// the blow lands. Change the two together.
    /// </summary>
    const float SlamTime = 2.5f;

    /// <summary>
    /// Without a live mouthArea, shots start three units above the boss's own position.
    /// </summary>
    static Vector3 MouthOf(BossEnemy b) =>
        b.mouthArea is not null && Exists(b.mouthArea) ? b.mouthArea.transform.position : b.transform.position + new Vector3(0f, 3f, 0f);

    /// <summary>The lane marker's sweep (−1 to 1, again and again) and its fade from 30.</summary>
    struct Lane
    {
        public float x, fade;

        public static Lane Fresh => new() { x = -1f, fade = 30f };

        public void Advance(float dt)
        {
            // A sweep from -1 to 1 at 3 a second takes about 0.67 seconds. The last step may
            // overshoot 1 slightly, and the next call then starts over at -1.
            if (x < 1f) x += 3f * dt;
            else x = -1f;
            if (fade > 0f) fade -= 12f * dt;
        }

        public readonly void Write(Material? m)
        {
            // MarkerMaterial gives null when the marker is missing or has no suitable child, and
            // the slam then runs without the sweep.
            if (m is null) return;
            m.SetVector(LaneSweep, new Vector4(x, 0f, 0f, 0f));
            m.SetFloat(LaneFade, fade);
        }
    }

    /// <summary>A marker one unit ahead of the boss, looking ten ahead.</summary>
    static GameObject? Ahead(GameObject? template, BossEnemy b)
    {
        var t = b.transform;
        var go = Spawn(template, t.position + t.forward, Quaternion.Identity);
        go?.transform.LookAt(t.position + 10f * t.forward);
        return go;
    }

    public IEnumerator YereVurma(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var p = FindPlayer();
        var marker = Ahead(yereVurma, b);
        float time = 0f;
        var lane = Lane.Fresh;
        b.inSkill = true;
        yield return oneFrame;

        Hold(b);
        var m = MarkerMaterial(marker, 0);
        while (true)
        {
            // BossGone also destroys the marker, so leaving here needs no other cleanup.
            if (BossGone(b, marker)) yield break;
            float dt = Time.deltaTime;
            time += dt;
            lane.Advance(dt);
            lane.Write(m);
            if (time >= SlamTime)
            {
                SetFlag(b, "Skill2", false);
                // Inside compares the player's current zone with this very marker, so it is read
                // before Kill removes the marker. Only the moment of landing counts: a player who
                // has stepped out by then takes no damage.
                bool inside = Inside(p, marker);
                if (b.agent is not null) b.agent.isStopped = false;
                if (b.hitParticle is not null && Exists(b.hitParticle))
                {
                    var fx = Spawn(b.hitParticle, b.hitParticle.transform.position, b.hitParticle.transform.rotation);
                    fx?.GetComponent<ParticleSystem>()?.Play();
                }
                Kill(marker);
                b.inSkill = false;
                // D2 is the second skill's damage, or 0 if the boss has fewer than two. A value of
                // 40 costs the player 40 from an area boss and 4 from a roaming one.
                if (inside) Hurt(p, D2(b) * Roam(b));
                yield break;
            }
            yield return nextStep;
        }
    }

    public IEnumerator Kaya(BossEnemy b)
    {
        SetFlag(b, "Skill1", true);
        var p = FindPlayer();
        var rock = Spawn(kaya, b.transform.position, Quaternion.Identity);
        yield return oneFrame;
        // With burst set, Homing pushes apart the children of the impact object that have a
        // rigidbody.
        yield return Homing(b, rock, kayaParcali, p, burst: true);
    }

    public IEnumerator Tukuruk(BossEnemy b)
    {
        SetFlag(b, "Skill1", true);
        var p = FindPlayer();
        var mouth = MouthOf(b);
        var before = Spawn(tukurukBefore, mouth, Quaternion.Identity);
        var spit = Spawn(tukuruk, mouth, Quaternion.Identity);
        yield return oneFrame;
        // The first effect goes along as alsoKill, so it is destroyed with the shot if the boss
        // disappears during the flight.
        yield return Homing(b, spit, tukurukParticle, p, alsoKill: before);
    }

    public IEnumerator Fuze(BossEnemy b)
    {
        SetFlag(b, "Skill1", true);
        var p = FindPlayer();
        var missile = Spawn(fuzeObject, MouthOf(b), Quaternion.Identity);
        yield return oneFrame;
        yield return Homing(b, missile, fuzeParticle, p);
    }

    public IEnumerator GurbuzFirlatma(BossEnemy b)
    {
        SetFlag(b, "Skill1", true);
        var p = FindPlayer();
        var mace = Spawn(gurbuz, MouthOf(b), Quaternion.Identity);
        yield return oneFrame;
        // Homing turns this child a full circle each second. The root can't be spun instead,
        // because HomingStep re-aims it at the player and flies along its forward direction.
        var spin = mace is not null && mace.transform.childCount > 0 ? mace.transform.GetChild(0) : null;
        yield return Homing(b, mace, fuzeParticle, p, spin: spin);
    }

    public IEnumerator Arrow(BossEnemy b)
    {
        SetFlag(b, "Skill1", true);
        var p = FindPlayer();
        if (b.arrow is not null) b.arrow.SetActive(true);
        // The shot is placed now but stays hidden during the one-second draw, so it later leaves
        // from where the mouth was at the start.
        var shot = Spawn(arrow, MouthOf(b), Quaternion.Identity);
        shot?.SetActive(false);
        float time = 0f;
        yield return oneFrame;
        while (true)
        {
            if (BossGone(b, shot)) yield break;
            time += Time.deltaTime;
            if (time >= 1f) break;
            yield return nextStep;
        }
        shot?.SetActive(true);
        b.arrow?.SetActive(false);
        yield return Homing(b, shot, arrowParticle, p);
    }

    public IEnumerator TekliTestere(BossEnemy b) => Delayed(b, 1f, testere, onGround: true);

    public IEnumerator FireBall(BossEnemy b) => Delayed(b, 0.5f, fireBall, onGround: false);

    /// <summary>A homing shot that leaves the mouth (or the ground under it) only after a wind-up.</summary>
    IEnumerator Delayed(BossEnemy b, float delay, GameObject? template, bool onGround)
    {
        SetFlag(b, "Skill1", true);
        var p = FindPlayer();
        float time = 0f;
        yield return oneFrame;
        while (true)
        {
            // Nothing has been spawned yet, so a vanished boss leaves nothing to destroy. The test
            // also guarantees a live boss for MouthOf after the loop.
            if (!Exists(b)) yield break;
            time += Time.deltaTime;
            if (time >= delay) break;
            yield return nextStep;
        }
        SetFlag(b, "Skill1", false);
        var mouth = MouthOf(b);
        // The mouth is read after the wind-up, so the shot follows any movement of the boss until
        // then. The ground variant keeps X and Z and sets the height to 0.
        var shot = Spawn(template, onGround ? new Vector3(mouth.X, 0f, mouth.Z) : mouth, Quaternion.Identity);
        yield return Homing(b, shot, fuzeParticle, p);
    }

    public IEnumerator Chargelama(BossEnemy b)
    {
        SetFlag(b, "Skill1", true);
        var p = FindPlayer();
        var agent = b.agent;
        // Saved before the loop overwrites them, and put back on both exits where the boss still
        // exists.
        float speed = agent?.speed ?? 0f, acceleration = agent?.acceleration ?? 0f;
        yield return oneFrame;
        while (true)
        {
            if (!Exists(b) || agent is null) yield break;
            // The charge is called off without damage once the player is gone or no longer in the
            // boss's area.
            if (p is null || !Exists(p) || b.myArea != p.area)
            {
                agent.isStopped = true;
                agent.speed = speed;
                agent.acceleration = acceleration;
                SetFlag(b, "Skill1", false);
                yield break;
            }
            var target = PlayerAt(p);
            // Read afresh each step so the boss stays 5 faster than the player: a player speed of
            // 6 gives 11.
            agent.speed = PlayerSpeed(p) + 5f;
            agent.acceleration = 80f;
            agent.SetDestination(target);
            if (Vector3.Distance(b.transform.position, target) <= 3f)
            {
                agent.isStopped = true;
                agent.speed = speed;
                agent.acceleration = acceleration;
                Spawn(carpmaParticle, target, p.Root.rotation);
                Knock(p, b.transform.forward * 2500f);
                Hurt(p, D1(b) * Roam(b));
                SetFlag(b, "Skill1", false);
                yield break;
            }
            yield return nextStep;
        }
    }

    /// <summary>Throws the player's root: its body lets go for half a second and takes the push.</summary>
    internal static void Knock(Player p, Vector3 force)
    {
        var root = p.Root;
        var body = root.gameObject.GetComponent<Rigidbody>();
        if (body is null) return;
        // Must come before AddForce, since a kinematic body ignores forces.
        body.isKinematic = false;
        root.gameObject.GetComponent<JoystickPlayerExample>()?.Invoke(nameof(JoystickPlayerExample.isKinematicEnable), 0.5f);
        body.AddForce(force);
    }

    static readonly WaitForSeconds strikeWait = new(1.2f), strikeLand = new(0.2f);

    public IEnumerator Simsek(BossEnemy b)
    {
        SetFlag(b, "Skill1", true);
        Hold(b);
        b.inSkill = true;
        var p = FindPlayer();
        yield return strikeWait;
        // Taken after the 1.2-second wait, so the bolt falls where the player stands then. The
        // damage follows 0.2 seconds later without another position test.
        var at = PlayerAt(p);
        Spawn(simsek, new Vector3(at.X, 0f, at.Z), VectorMath.Euler(-90f, 0f, 0f));
        yield return strikeLand;
        Hurt(p, D1(b) * Roam(b));
        SetFlag(b, "Skill1", false);
        Release(b);
    }
}
