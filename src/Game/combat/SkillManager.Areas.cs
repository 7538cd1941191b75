/*
 * Runs boss attacks that mark the ground or arm the boss's own weapon, as coroutines that advance
 * step by step. The usual path raises the "Skill2" flag and `inSkill`, spawns a marker, waits a
 * frame, stops the boss and drives the marker's material until a set time, when the player is
 * tested against the marker and the boss let go. Kusma and AreaArrow turn their marker into a
 * hazard through Linger, GurbuzDonme and FlameThower hurt through the SkillArea on `b.arrow`, and
 * YukariFuze and Alev leave the damage to tween callbacks. Each loop checks first that the boss is
 * still there.
 */
using System.Collections;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Tweens;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

// The attacks that mark the ground, leave a hazard behind or arm the boss's own weapon. Each holds its boss
// (agent stopped, inSkill) until it resolves; the falling missiles and bombs resolve on their own tweens.
public sealed partial class SkillManager
{
    /// <summary>
    /// Fill value a disc starts from, counted down towards 0 as the blow nears. At the 2.6 a second
    /// used by Kusma and Ziplama, 6.5 runs out in 2.5 seconds.
    /// </summary>
    const float DiscEmpty = 6.5f;
    /// <summary>Ground discs float this far above the point they mark, so the ground does not swallow them.</summary>
    static readonly Vector3 Lift = new(0f, 0.05f, 0f);
    /// <summary>Seconds between two hits of a lingering hazard.</summary>
    const float HazardInterval = 0.1f;

    /// <summary>Turns a finished marker into a hazard that hurts while the player stands in it, for a while.</summary>
    static void Linger(GameObject area, float damage, float lifetime)
    {
        area.AddComponent<DestroyForWaiting>().maxTime = lifetime;
        var hazard = area.AddComponent<SkillArea>();
        // Damage is per hit, not per second: with a hit every 0.1 seconds, a value of 2 costs
        // about 20 for each second spent inside.
        hazard.damage = damage;
        hazard.hasarCoolDown = HazardInterval;
    }

    /// <summary>
    /// Takes only the disc's picture away. The object must stay, since its children and the hazard
    /// added to it are still in use.
    /// </summary>
    static void DropMesh(GameObject go)
    {
        var r = go.GetComponent<MeshRenderer>();
        if (r is not null) r.mesh = null;
    }

    /// <summary>
    /// False once DropMesh has run, and also for an object without a renderer.
    /// </summary>
    static bool HasMesh(GameObject go) => go.GetComponent<MeshRenderer>() is { mesh: not null };

    /// <summary>
    /// The puddle is placed where the player stands as the attack begins, which leaves until
    /// SlamTime to walk out of it. Nothing is hurt at that moment; the damage comes from the hazard
    /// the puddle then becomes for 5 seconds.
    /// </summary>
    public IEnumerator Kusma(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var p = FindPlayer();
        var mouth = b.mouthArea is not null && Exists(b.mouthArea) ? b.mouthArea.transform : b.transform;
        var spew = Spawn(kusmaParticle, mouth.position, Quaternion.Identity);
        if (spew is not null)
        {
            spew.transform.SetParent(mouth, true);
            spew.transform.LookAt(mouth.position + 5f * mouth.forward);
        }
        var puddle = Spawn(kusmaYerParticle, PlayerAt(p) + Lift, Quaternion.Identity);
        b.inSkill = true;
        float fill = DiscEmpty, time = 0f;
        yield return oneFrame;

        spew?.GetComponent<ParticleSystem>()?.Play();
        Hold(b);
        var m = MarkerMaterial(puddle);
        while (true)
        {
            // Two objects have to be cleared here, so the check is written out instead of using
            // BossGone, which takes a single marker.
            if (!Exists(b))
            {
                Kill(spew);
                Kill(puddle);
                yield break;
            }
            float dt = Time.deltaTime;
            time += dt;
            fill -= 2.6f * dt;
            SetFloat(m, DiscFill, fill);
            if (time >= SlamTime)
            {
                SetFlag(b, "Skill2", false);
                spew?.GetComponent<ParticleSystem>()?.Stop();
                if (puddle is not null && Exists(puddle))
                {
                    // Child 0 holds the pool effect. It starts just before the mesh is dropped, so
                    // the pool takes the disc's place.
                    if (puddle.transform.childCount > 0)
                    {
                        var pool = puddle.transform.GetChild(0).gameObject;
                        pool.SetActive(true);
                        pool.GetComponent<ParticleSystem>()?.Play();
                    }
                    DropMesh(puddle);
                    // The same sting for a roaming boss's puddle as for the level's boss.
                    Linger(puddle, D2(b) * 0.1f, 5f);
                }
                // Only the spew goes now; the puddle outlives this routine and stings on while the
                // boss is free again.
                Kill(spew);
                if (b.agent is not null) b.agent.isStopped = false;
                b.inSkill = false;
                yield break;
            }
            yield return nextStep;
        }
    }

    /// <summary>
    /// The landing spot is fixed at the start and does not follow the player. After 2 seconds the
    /// boss's own agent carries it there, but the hit depends on whether the player is inside the
    /// marker at SlamTime, not on how far the boss has got.
    /// </summary>
    public IEnumerator Ziplama(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var p = FindPlayer();
        var landing = PlayerAt(p);
        var agent = b.agent;
        // Kept because the leap overwrites both on the agent; without putting them back the boss
        // would go on walking at leap speed.
        float speed = agent?.speed ?? 0f, acceleration = agent?.acceleration ?? 0f;
        var marker = Spawn(ziplamaIndicator, landing + Lift, Quaternion.Identity);
        b.inSkill = true;
        float fill = DiscEmpty, time = 0f;
        yield return oneFrame;

        Hold(b);
        var m = MarkerMaterial(marker);
        while (true)
        {
            if (BossGone(b, marker)) yield break;
            float dt = Time.deltaTime;
            time += dt;
            if (time > 2f && agent is not null)
            {
                agent.isStopped = false;
                agent.SetDestination(landing);
                // Worked out again each step from the distance left, so the boss slows as it
                // closes in: 8 units away gives a speed of 20, 2 units away gives 5.
                agent.speed = Vector3.Distance(b.transform.position, landing) / 0.4f;
                agent.acceleration = 150f;
                fill -= 2.6f * dt;
                SetFloat(m, DiscFill, fill);
            }
            if (time >= SlamTime)
            {
                SetFlag(b, "Skill2", false);
                // Must be read before the marker is removed, since the marker is the area the
                // player is tested against.
                bool inside = Inside(p, marker);
                Kill(marker);
                Spawn(carpmaParticle, landing, Quaternion.Identity);
                if (agent is not null)
                {
                    agent.speed = speed;
                    agent.acceleration = acceleration;
                    // The leap ends on the ground: at its speed with the walk's braking the boss would slide on for
                    // tens of units, out of its arena by the gate, where the player can no longer fight it.
                    agent.velocity = Vector3.Zero;
                }
                b.inSkill = false;
                if (inside) Hurt(p, D2(b) * Roam(b));
                yield break;
            }
            yield return nextStep;
        }
    }

    const int MissileCount = 6;
    /// <summary>
    /// Drop height that stands for a full DiscEmpty: a missile 75 above its marker writes 6.5, at
    /// 37.5 it writes 3.25, and on the marker 0.
    /// </summary>
    const float MissileHeight = 75f;

    /// <summary>
    /// Missiles fall around the boss, not around the player. The boss is let go after 2 seconds
    /// while a fall may last up to 3, so late missiles land and hurt through their tweens after
    /// this routine has ended.
    /// </summary>
    public IEnumerator YukariFuze(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var p = FindPlayer();
        b.inSkill = true;
        float time = 0f;
        bool fired = false;
        yield return oneFrame;

        Hold(b);
        var markers = new List<GameObject>(MissileCount);
        // Worked out once beforehand, because a missile may land when the boss is no longer there
        // to ask.
        float hurt = D2(b) * Roam(b);
        for (int i = 0; i < MissileCount; i++)
        {
            // A random walkable point within 10 of the boss, or the world origin when none is
            // found.
            var marker = Spawn(fuzeIndicator, Reachable.NearOrZero(b.transform.position, 10f) + Lift, VectorMath.Euler(-90f, 0f, 0f));
            if (marker is null) continue;
            markers.Add(marker);
            if (marker.transform.childCount == 0) continue;
            var missile = marker.transform.GetChild(0);
            var m = MarkerMaterial(marker);
            Tweens.MoveY(missile, 0f, GameRandom.Range(1.5f, 3f)).SetEase(Ease.Linear)
                .OnUpdate(() => SetFloat(m, DiscFill, Vector3.Distance(missile.position, marker.transform.position) / MissileHeight * DiscEmpty))
                .OnComplete(() =>
                {
                    Spawn(fuzeParticle, marker.transform.position, Quaternion.Identity);
                    if (Inside(p, marker)) Hurt(p, hurt);
                    Destroy(marker);
                    // Landed missiles leave the list, so the cleanup after a lost boss only meets
                    // those still falling.
                    markers.Remove(marker);
                });
        }

        while (true)
        {
            if (!Exists(b))
            {
                for (int i = 0; i < markers.Count; i++) Kill(markers[i]);
                markers.Clear();
                yield break;
            }
            time += Time.deltaTime;
            if (time >= 0.5f && !fired)
            {
                fired = true;
                FireUpward(fuzeObject, b);
            }
            if (time >= 2f)
            {
                SetFlag(b, "Skill2", false);
                Release(b);
                yield break;
            }
            yield return nextStep;
        }
    }

    /// <summary>The shot that leaves the mouth straight up before the rain: up to height 100 in a second, then gone.</summary>
    static void FireUpward(GameObject? template, BossEnemy b)
    {
        var up = Spawn(template, MouthOf(b), Quaternion.Identity);
        if (up is null) return;
        up.transform.LookAt(b.transform.position + 50f * b.transform.up);
        Tweens.MoveY(up.transform, 100f, 1f).SetEase(Ease.Linear);
        // Outlasts the one-second climb by 0.2 seconds, so the tween finishes before its object
        // goes.
        up.AddComponent<DestroyForWaiting>().maxTime = 1.2f;
    }

    /// <summary>
    /// The boss is held for the first second only. After that the routine runs on beside the free
    /// boss and drops arrows until the area disappears.
    /// </summary>
    public IEnumerator AreaArrow(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var p = FindPlayer();
        var area = Spawn(areaArrowIndicator, PlayerAt(p) + new Vector3(0f, 0.1f, 0f), VectorMath.Euler(-90f, 0f, 0f));
        b.inSkill = true;
        Hold(b);
        float fill = DiscEmpty, time = 0f, sinceArrow = 0f;
        bool raining = false;
        yield return oneFrame;

        var m = MarkerMaterial(area);
        while (true)
        {
            if (BossGone(b, area)) yield break;
            // The usual way out: Linger's 4 seconds remove the area, and the rain stops with it.
            if (area is null || !Exists(area)) yield break;
            float dt = Time.deltaTime;
            time += dt;
            fill -= 5f * dt;
            if (HasMesh(area)) SetFloat(m, DiscFill, fill);
            if (time >= 1f)
            {
                if (!raining)
                {
                    // Done once, on the first step past 1 second: the same object changes from
                    // marker to hazard and the boss is let go.
                    raining = true;
                    FireUpward(arrow, b);
                    SetFlag(b, "Skill2", false);
                    DropMesh(area);
                    Release(b);
                    Linger(area, D2(b) * 0.1f * Roam(b), 4f);
                }
                sinceArrow += dt;
                if (sinceArrow > 0.5f && area.transform.childCount > 0)
                {
                    // Child 0 is the template for each drop. Copies are parented to the area,
                    // which a RainArrow takes as the centre of its fall.
                    var first = area.transform.GetChild(0);
                    var drop = Instantiate(first.gameObject, first.position, first.rotation, area.transform);
                    drop.transform.localEulerAngles = new Vector3(-90f, 0f, GameRandom.Range(0f, 360f));
                    drop.SetActive(true);
                    sinceArrow = 0f;
                }
            }
            yield return nextStep;
        }
    }

    const float SpinTime = 2.5f;

    /// <summary>
    /// There is no Inside test here: the weapon on `b.arrow` hurts by contact while its `inSkill`
    /// is set, and the marker only shows the progress.
    /// </summary>
    public IEnumerator GurbuzDonme(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var marker = Spawn(donmeIndicator, b.transform.position, Quaternion.Identity);
        b.inSkill = true;
        float time = 0f;
        yield return oneFrame;

        Hold(b);
        var m = MarkerMaterial(marker, 0);
        var weapon = b.arrow?.GetComponent<SkillArea>();
        // The mace hurts with this spin's amount from its first touch (the template's value would be stale).
        if (weapon is not null) weapon.damage = D2(b) * Roam(b);
        var turn = b.transform.rotation;
        while (true)
        {
            if (BossGone(b, marker)) yield break;
            time += Time.deltaTime;
            float progress = MathF.Min(1f, time / SpinTime);
            SetFloat(m, Frac, progress);
            if (weapon is not null) weapon.inSkill = true;
            // Turned from the starting rotation, not from the last step's, so uneven frames add no
            // drift. At 1.25 seconds progress is 0.5 and the boss has made one full turn; at 2.5
            // it has made two.
            b.transform.rotation = turn * VectorMath.Euler(0f, 720f * progress, 0f);
            if (time >= SpinTime)
            {
                SetFlag(b, "Skill2", false);
                Kill(marker);
                b.transform.rotation = turn;
                Release(b);
                if (weapon is not null) weapon.inSkill = false;
                yield break;
            }
            yield return nextStep;
        }
    }

    const float FlameTime = 5f;

    /// <summary>
    /// Hurts by contact like the spin. The flame, the gun's collider and the SkillArea are switched
    /// on for the attack and must all be switched off again when it ends.
    /// </summary>
    public IEnumerator FlameThower(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var marker = Spawn(flameThowerIndicator, b.transform.position + new Vector3(0f, -1f, 0f), Quaternion.Identity);
        b.inSkill = true;
        float time = 0f;
        yield return oneFrame;

        Hold(b);
        var gun = b.arrow;
        var flame = gun is not null && gun.transform.childCount > 0 ? gun.transform.GetChild(0).gameObject : null;
        flame?.SetActive(true);
        var weapon = gun?.GetComponent<SkillArea>();
        var reach = gun?.GetComponent<Deadstack.Engine.Physics.Collider>();
        if (reach is not null) reach.enabled = true;
        var m = MarkerMaterial(marker, 0);
        var turn = b.transform.rotation;
        while (true)
        {
            if (BossGone(b, marker)) yield break;
            time += Time.deltaTime;
            float progress = MathF.Min(1f, time / FlameTime);
            SetFloat(m, Frac, progress);
            if (weapon is not null)
            {
                weapon.inSkill = true;
                // A fifth of the usual amount: a D2 of 50 with a Roam of 1 gives 10.
                weapon.damage = D2(b) * Roam(b) / 5f;
            }
            // The flame sweeps once round the boss as the marker fills.
            b.transform.rotation = turn * VectorMath.Euler(0f, 360f * progress, 0f);
            // Progress is capped at 1, so the last sweep is exactly 360 degrees and the boss
            // already faces its starting way; no reset is needed.
            if (time >= FlameTime)
            {
                Release(b);
                SetFlag(b, "Skill2", false);
                if (weapon is not null)
                {
                    weapon.damage = 0f;
                    weapon.inSkill = false;
                }
                flame?.SetActive(false);
                if (reach is not null) reach.enabled = false;
                Kill(marker);
                yield break;
            }
            yield return nextStep;
        }
    }

    public IEnumerator Testere(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var p = FindPlayer();
        var marker = Ahead(testereIndicator, b);
        b.inSkill = true;
        // One lane state is advanced and written to all three materials, so the lanes fill in
        // step.
        var lane = Lane.Fresh;
        float time = 0f;
        bool hit = false, sawsOut = false;
        yield return oneFrame;

        Hold(b);
        Material? m0 = LaneMaterial(marker, 0), m1 = LaneMaterial(marker, 1), m2 = LaneMaterial(marker, 2);
        while (true)
        {
            if (BossGone(b, marker)) yield break;
            float dt = Time.deltaTime;
            time += dt;
            lane.Advance(dt);
            lane.Write(m0);
            lane.Write(m1);
            lane.Write(m2);
            if (time >= SlamTime && marker is not null)
            {
                if (!sawsOut)
                {
                    sawsOut = true;
                    var t = marker.transform;
                    for (int i = 0; i < t.childCount; i++)
                        if (t.GetChild(i).childCount > 1) t.GetChild(i).GetChild(1).gameObject.SetActive(true);
                }
                // Tested on each step from SlamTime until the lanes go, so walking in late hurts
                // too, but `hit` limits it to one blow.
                if (!hit && Inside(p, marker))
                {
                    hit = true;
                    Hurt(p, D2(b) * Roam(b));
                }
            }
            if (time >= 3.5f)
            {
                Kill(marker);
                SetFlag(b, "Skill2", false);
                Release(b);
                yield break;
            }
            yield return nextStep;
        }
    }

    /// <summary>
    /// Null when there is no marker or it has too few children for this lane.
    /// </summary>
    static Material? LaneMaterial(GameObject? marker, int lane)
    {
        if (marker is null || marker.transform.childCount <= lane) return null;
        return MarkerMaterial(marker.transform.GetChild(lane).gameObject, 0);
    }

    public IEnumerator ElektrikAlan(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var p = FindPlayer();
        var marker = Ahead(elektrikAlanIndicator, b);
        b.inSkill = true;
        float fade = 60f, time = 0f;
        yield return oneFrame;

        Hold(b);
        b.arrow?.SetActive(true);
        var m = MarkerMaterial(marker, 0);
        while (true)
        {
            if (BossGone(b, marker)) yield break;
            float dt = Time.deltaTime;
            time += dt;
            // From 60 at 24 a second the field reaches 0 after 2.5 seconds, and the check stops it
            // there.
            if (fade > 0f) fade -= 24f * dt;
            SetFloat(m, FieldFade, fade);
            if (time >= SlamTime)
            {
                b.arrow?.SetActive(false);
                Ahead(enerjialan, b);
                // The player is tested while the marker still exists; it is removed right after.
                if (Inside(p, marker)) Hurt(p, D2(b) * Roam(b));
                Kill(marker);
                SetFlag(b, "Skill2", false);
                Release(b);
                yield break;
            }
            yield return nextStep;
        }
    }

    const int BombCount = 6;

    /// <summary>
    /// Only sets the bombs falling and then watches. BombRun does the damage and lets the boss go.
    /// </summary>
    public IEnumerator Alev(BossEnemy b)
    {
        SetFlag(b, "Skill2", true);
        var p = FindPlayer();
        b.inSkill = true;
        yield return oneFrame;

        var bt = b.transform;
        var area = Spawn(bombIndicator, new Vector3(bt.position.X, 0.01f, bt.position.Z), Quaternion.Identity);
        if (area is null)
        {
            // Without an area no bomb would ever end the attack, so the flag and the hold are
            // undone here.
            SetFlag(b, "Skill2", false);
            Release(b);
            yield break;
        }
        var face = VectorMath.Flat(bt.forward);
        // A forward direction that flattens to zero gives no heading, so the area then keeps its
        // unturned rotation.
        if (face != Vector3.Zero) area.transform.rotation = VectorMath.LookRotation(face);
        Hold(b);
        var bombs = new BombRun(area, b, p, bombParticle);
        var at = area.transform;
        for (int i = 0; i < at.childCount; i++)
        {
            var slot = at.GetChild(i);
            if (slot.childCount == 0) continue;
            // Slot i lands after 1 + 0.2 × i seconds, so six slots land from 1.0 to 2.0 and, with
            // the one-second fuse, blow from 2.0 to 3.0. BombRun relies on this order.
            Tweens.MoveY(slot.GetChild(0), 0f, 1f + 0.2f * i).SetEase(Ease.Linear).OnComplete(bombs.Landed);
        }

        while (true)
        {
            if (BossGone(b, area)) yield break;
            // The sixth blast destroys the area, which ends this loop.
            if (!Exists(area)) yield break;
            yield return nextStep;
        }
    }

    /// <summary>The six bombs of one flame-bomb attack: each lands, burns a one-second fuse, and goes off; the sixth ends it.</summary>
    sealed class BombRun
    {
        readonly GameObject area;
        readonly BossEnemy b;
        readonly Player? p;
        readonly GameObject? blast;
        readonly float hurt;
        float fill = DiscEmpty;
        /// <summary>
        /// `fused` counts the finished blasts and so is also the index of the next slot to blow,
        /// which holds because the slots land in order.
        /// </summary>
        int landed, fused;

        public BombRun(GameObject area, BossEnemy b, Player? p, GameObject? blast)
        {
            this.area = area;
            this.b = b;
            this.p = p;
            this.blast = blast;
            hurt = D2(b) * Roam(b);
        }

        public void Landed()
        {
            // The area may have gone while the bomb was still falling.
            if (!Exists(area)) return;
            landed++;
            // The area already lies at 0.01, so this tween moves nothing; it serves as a
            // one-second timer with callbacks.
            Tweens.MoveY(area.transform, 0.01f, 1f).SetEase(Ease.Linear).OnUpdate(Burn).OnComplete(FuseEnd);
        }

        void Burn()
        {
            fill -= DiscEmpty * Time.deltaTime;
            // Fuses overlap, yet only the disc of the next slot to blow is redrawn.
            if (fused < area.transform.childCount) SetFloat(MarkerMaterial(area.transform.GetChild(fused).gameObject), DiscFill, fill);
        }

        void FuseEnd()
        {
            if (!Exists(area)) return;
            var t = area.transform;
            if (fused < t.childCount)
            {
                var slot = t.GetChild(fused).gameObject;
                Spawn(blast, slot.transform.position, Quaternion.Identity);
                // Tested against the whole area, not the single slot, so a player who stays inside
                // is hurt by each blast.
                if (Inside(p, area)) Hurt(p, hurt);
                slot.SetActive(false);
            }
            // The attack ends only on the sixth fuse, so the template needs six slots that hold a
            // bomb.
            if (fused == BombCount - 1)
            {
                Release(b);
                SetFlag(b, "Skill2", false);
                Destroy(area);
            }
            // The next slot's disc starts full again.
            fill = DiscEmpty;
            fused++;
        }
    }
}
