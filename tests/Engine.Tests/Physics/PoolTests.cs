/*
 * Checks that a copy handed out by Pool.Spawn a second time behaves like a new copy of its
 * template. Round builds the template, and Life sits on it and counts its own callbacks, so a test
 * can tell a first wake from a reuse. The usual path is spawn, run some steps, release, spawn
 * again, then compare object identity, state and logs. The copies move through the physics world
 * too, so trigger contacts and memory use are checked as well as fields.
 */
using System.Numerics;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Tweening = Deadstack.Engine.Tweens.Tweens;

namespace Deadstack.Engine.Tests.PhysicsTests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so classes sharing this name do not
/// run beside each other and disturb a count of allocations.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class PoolTests : PhysicsFixture
{
    /// <summary>
    /// Awake, OnEnable and OnReuse have separate counters because a recycled copy must wake once
    /// but be enabled and reused again for each new life. Only OnReuse puts age back to zero; the
    /// counters are left alone and add up over all the lives of the copy.
    /// </summary>
    sealed class Life : Behaviour, IReusable
    {
        public int awakes, enables, reuses, calls;
        public float age;
        public override void Awake() => awakes++;
        public override void OnEnable() => enables++;
        public override void Update() => age += Time.deltaTime;
        public void Ping() => calls++;
        void IReusable.OnReuse() { reuses++; age = 0f; }
    }

    /// <summary>A flying round: kinematic sphere trigger, a behaviour with a life, a flash that bursts on waking, two children.</summary>
    static GameObject Round()
    {
        var t = GameObject.CreateTemplate("Round");
        t.tag = "Bullet";
        Body(t, kinematic: true, gravity: false);
        var c = t.AddComponent<SphereCollider>();
        c.radius = 0.3f;
        c.isTrigger = true;
        t.AddComponent<Life>();
        var ps = t.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        ps.burstCount = 5;
        // One child is on and moved off the origin, the other is off. Restoring can therefore be
        // checked in both directions: switched back on, switched back off, and moved back.
        var shown = GameObject.CreateTemplate("Shown");
        shown.transform.SetParent(t.transform, false);
        shown.transform.localPosition = new Vector3(0f, 1f, 0f);
        var hidden = GameObject.CreateTemplate("Hidden");
        hidden.transform.SetParent(t.transform, false);
        hidden.SetActive(false);
        return t;
    }

    [Fact]
    public void AParkedCopyComesBackAsTheTemplateMadeIt()
    {
        var template = Round();
        var first = Pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var life = first.GetComponent<Life>()!;
        Steps(10);
        // A life leaves marks: children switched and moved, a behaviour switched off, particles spent.
        first.transform.GetChild(0).gameObject.SetActive(false);
        first.transform.GetChild(0).localPosition = new Vector3(5f, 5f, 5f);
        first.transform.GetChild(1).gameObject.SetActive(true);
        first.GetComponent<SphereCollider>()!.enabled = false;
        life.enabled = false;
        Pool.Release(first);
        Assert.False(first.activeSelf);
        Assert.Equal(1, Pool.ParkedCount(template));

        var again = Pool.Spawn(template, new Vector3(7, 0, 0), Quaternion.Identity);
        // Without this identity check the assertions below would also pass on a newly made copy
        // and prove nothing about restoring.
        Assert.Same(first, again);
        Assert.Equal(0, Pool.ParkedCount(template));
        Assert.True(again.activeInHierarchy);
        Assert.Equal(new Vector3(7, 0, 0), again.transform.position);
        Assert.True(again.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(new Vector3(0f, 1f, 0f), again.transform.GetChild(0).localPosition);
        Assert.False(again.transform.GetChild(1).gameObject.activeSelf);
        Assert.True(again.GetComponent<SphereCollider>()!.isRegistered);
        Assert.True(life.enabled);
        // One Awake because the object is the same; two OnEnable calls, one per spawn, although
        // both the behaviour and its object had been switched off; one OnReuse because the first
        // spawn is not a reuse.
        Assert.Equal((1, 2, 1), (life.awakes, life.enables, life.reuses));
        Assert.Equal(0f, life.age);
        // The flash bursts again, from where the copy now is.
        var ps = again.GetComponent<ParticleSystem>()!;
        // Exactly burstCount particles: leftovers from the first life would raise the number, or
        // show up below at x = 1 instead of 7.
        Assert.Equal(5, ps.particleCount);
        Assert.All(ps.liveParticles.ToArray(), p => Assert.Equal(new Vector3(7, 0, 0), p.position));
    }

    [Fact]
    public void ParkingDropsDelayedCallsAndTweensAndACopyWithAChangedTreeIsReplaced()
    {
        var template = Round();
        var go = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var life = go.GetComponent<Life>()!;
        // The single call is due at 0.1 s and the repeating one at 0.2, 0.4, 0.6 s and so on. The
        // full second run after the respawn covers them, so a call that survived parking would
        // show in life.calls, and a surviving tween would lift the copy off zero.
        life.Invoke(nameof(Life.Ping), 0.1f);
        life.InvokeRepeating(nameof(Life.Ping), 0.2f, 0.2f);
        Tweening.Move(go.transform, new Vector3(0, 10, 0), 1f);
        Pool.Release(go);
        Assert.False(life.IsInvoking());
        Assert.False(Tweening.IsTweening(go.transform));
        var again = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Seconds(1f);
        Assert.Equal(0, life.calls);
        Assert.Equal(Vector3.Zero, again.transform.position);

        // Released twice: parked once. A copy that lost a child does not match the template any more.
        Pool.Release(again);
        // If the second release parked the object again, two later spawns could be given the same
        // copy.
        Pool.Release(again);
        Assert.Equal(1, Pool.ParkedCount(template));
        var lost = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        EngineObject.Destroy(lost.transform.GetChild(1).gameObject);
        // Destroy takes effect at the end of the frame, so without this step the copy would still
        // have both children when it is released.
        Steps();
        Pool.Release(lost);
        var fresh = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(lost, fresh);
        // Gives the rejected copy a frame in which its destruction can finish before Exists is
        // asked.
        Steps();
        Assert.False(EngineObject.Exists(lost));
        Assert.Equal(2, fresh.transform.childCount);
    }

    [Fact]
    public void ReleaseParksPooledCopiesSwitchesOffTheirPartsAndDestroysAnythingElse()
    {
        var template = Round();
        var pooled = Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var part = pooled.transform.GetChild(0).gameObject;
        // Made from the same template but not by the pool, so Release must destroy it instead of
        // parking it.
        var plain = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Pool.Release(part);
        Pool.Release(plain);
        Steps();
        Assert.True(EngineObject.Exists(part));
        Assert.False(part.activeSelf);
        Assert.True(pooled.activeSelf);
        Assert.False(EngineObject.Exists(plain));
        Assert.Equal(0, Pool.ParkedCount(template));
    }

    [Fact]
    public void ACopyParkedAndSentBackIntoTheSameZoneAtOnceEntersItAfresh()
    {
        Ground();
        // The zone reaches from -2 to 2 on x, so a round at x = 0 and one at x = 0.5 are both
        // inside. With no step between release and spawn, a pair kept by mistake would give a Stay
        // and leave the Enter count at 1.
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        var template = Round();
        var round = Pool.Spawn(template, new Vector3(0, 1, 0), Quaternion.Identity);
        Steps();
        Assert.Equal(1, log.Count("Enter:Round"));
        // Used up and fired again from the same spot before the next step: a new life, a new contact.
        Pool.Release(round);
        Assert.Same(round, Pool.Spawn(template, new Vector3(0.5f, 1, 0), Quaternion.Identity));
        Steps();
        Assert.Equal(2, log.Count("Enter:Round"));
    }

    [Fact]
    public void SpawningAndParkingAWarmCopyWithABodyAllocatesNothing()
    {
        Ground();
        var template = Round();
        // Two parked copies match the two that Cycle holds at once, so no spawn in the loop has to
        // build a new one.
        Pool.Prewarm(template, 2);
        Assert.Equal(2, Pool.ParkedCount(template));
        void Cycle(int i)
        {
            var a = Pool.Spawn(template, new Vector3(i % 7, 1, 0), Quaternion.Identity);
            var b = Pool.Spawn(template, new Vector3(-(i % 5), 1, 0), Quaternion.Identity);
            Steps();
            Pool.Release(a);
            Pool.Release(b);
            Steps();
        }
        // Twenty unmeasured cycles let buffers grow and code be compiled first. The measured
        // action then runs 200 cycles, so even one small allocation per cycle would add up and
        // show.
        for (int i = 0; i < 20; i++) Cycle(i);
        Assert.Equal(0, Allocations.LeastOf(3, () => { for (int i = 0; i < 200; i++) Cycle(i); }));
        Assert.Equal(2, Pool.ParkedCount(template));
    }
}
