using System.Numerics;
using Deadstack.Engine.Physics;

namespace Deadstack.Engine.Tests.PhysicsTests;

public sealed class LayerMatrixTests : PhysicsFixture
{
    const int A = 8, B = 9;

    /// <summary>Hears entries only.</summary>
    sealed class EnterOnly : Behaviour
    {
        public int entered;
        public override void OnTriggerEnter(Collider other) => entered++;
    }

    /// <summary>A kinematic trigger (a crowd member) on a layer, moving about a little so nothing sleeps.</summary>
    GameObject Walker(string name, int layer, Vector3 at)
    {
        var go = Sphere(name, at, 0.6f, trigger: true);
        go.layer = layer;
        Body(go, kinematic: true, gravity: false);
        go.AddComponent<TriggerLog>();
        return go;
    }

    [Theory]
    // Layers of the two sides, whether their layers are kept apart, and what is found.
    [InlineData(A, A, false, true)]
    [InlineData(A, A, true, false)]
    [InlineData(A, B, true, false)]
    [InlineData(B, A, false, true)]
    public void TriggersOnLayersKeptApartNeverPair(int la, int lb, bool apart, bool pairs)
    {
        if (apart) world.IgnoreLayerCollision(la, lb);
        Assert.Equal(apart, world.GetIgnoreLayerCollision(lb, la));
        var a = Walker("A", la, new Vector3(0, 1, 0));
        var b = Walker("B", lb, new Vector3(0.5f, 1, 0));
        // A static zone on the other side's layer: found from the grid as the walker moves.
        var zone = Box("Zone", new Vector3(5, 1, 0), new Vector3(4, 2, 4), trigger: true);
        zone.layer = lb;
        zone.AddComponent<TriggerLog>();
        for (int i = 0; i < 60; i++)
        {
            a.transform.position = new Vector3(i * 0.1f, 1, 0);
            b.transform.position = new Vector3(0.5f + i * 0.1f, 1, 0);
            Steps();
        }
        var heard = a.GetComponent<TriggerLog>()!.events;
        Assert.Equal(pairs, heard.Contains("Enter:B"));
        Assert.Equal(pairs, heard.Contains("Enter:Zone"));
        Assert.Equal(pairs, b.GetComponent<TriggerLog>()!.events.Contains("Enter:A"));
    }

    [Fact]
    public void SolidBodiesOnLayersKeptApartPassThroughEachOther()
    {
        world.IgnoreLayerCollision(A, B);
        var ground = Ground();
        ground.layer = B;
        var ball = Sphere("Ball", new Vector3(0, 2, 0), 0.5f);
        ball.layer = A;
        Body(ball);
        var other = Sphere("Other", new Vector3(5, 2, 0), 0.5f);
        other.layer = B;
        Body(other);
        Seconds(1.5f);
        Assert.True(ball.transform.position.Y < -2f, $"ball at {ball.transform.position}");
        Assert.InRange(other.transform.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void ACrowdMeetingOnlyShotsHearsEveryShotAndNothingOfItself()
    {
        // The crowd's layer meets only the shots' layer; once it meets the scenery too, a rock turning up is met.
        const int Crowd = 11, Shots = 1, Scenery = 0;
        for (int l = 0; l < 32; l++) if (l != Shots) world.IgnoreLayerCollision(Crowd, l);
        var crowd = new List<GameObject>();
        for (int i = 0; i < 10; i++) crowd.Add(Walker("Member " + i, Crowd, new Vector3(i * 2f, 1, 0)));
        var shot = Walker("Shot", Shots, new Vector3(-3, 1, 0));
        for (int i = 0; i < 120; i++)
        {
            shot.transform.position = new Vector3(-3 + i * 0.25f, 1, 0);
            Steps();
        }
        foreach (var m in crowd)
        {
            var heard = m.GetComponent<TriggerLog>()!.events;
            Assert.Contains("Enter:Shot", heard);
            Assert.Contains("Exit:Shot", heard);
            Assert.DoesNotContain(heard, e => e.Contains("Member"));
        }

        // Let the crowd meet the scenery, and a solid appear there: the members look for it themselves again.
        world.IgnoreLayerCollision(Crowd, Scenery, false);
        var rock = Box("Rock", new Vector3(4, 1, 0), new Vector3(1, 1, 1));
        rock.layer = Scenery;
        Steps();
        Assert.Contains("Enter:Rock", crowd[2].GetComponent<TriggerLog>()!.events);
    }

    /// <summary>What its object is paired with now, kept from its messages; a message out of turn is noted.</summary>
    sealed class Touching : Behaviour
    {
        public readonly HashSet<Collider> now = new();
        public readonly List<string> faults = new();
        public override void OnTriggerEnter(Collider other) { if (!now.Add(other)) faults.Add($"{name} entered {other.name} again"); }
        public override void OnTriggerStay(Collider other) { if (!now.Contains(other)) faults.Add($"{name} stayed in {other.name} unentered"); }
        public override void OnTriggerExit(Collider other) { if (!now.Remove(other)) faults.Add($"{name} left {other.name} unentered"); }
    }

    [Fact]
    public void ACrowdMeetingAFewLayersFindsEveryMemberOfThemWhateverTheyDo()
    {
        // The crowd meets only the sparse layer, the way enemies meet shots, zones and the player; the sparse layer
        // meets everything. Its solid members are found by the crowd's own look-around alone (neither the zones'
        // grid nor a trigger of their own finds them), so each is a probe for one the crowd could miss.
        const int Crowd = 11, Sparse = 1, Other = 0;
        for (int l = 0; l < 32; l++) if (l != Sparse) world.IgnoreLayerCollision(Crowd, l);
        var ground = Ground();
        var all = new List<SphereCollider>();
        SphereCollider Member(string name, int layer, Vector3 at, float radius, bool trigger, bool? kinematic)
        {
            var go = Sphere(name, at, radius, trigger);
            go.layer = layer;
            if (kinematic is { } k) Body(go, kinematic: k, gravity: !k);
            go.AddComponent<Touching>();
            var c = go.GetComponent<SphereCollider>()!;
            all.Add(c);
            return c;
        }

        // A packed crowd of kinematic triggers, too many to look through, every third one moving and the rest
        // standing, and a row of static ones.
        var crowd = new List<SphereCollider>();
        for (int i = 0; i < ColliderLayers.Few + 40; i++)
            crowd.Add(Member($"Member {i}", Crowd, new Vector3(i % 12 * 0.8f, 1f, i / 12 * 0.8f), 0.5f, true, true));
        for (int i = 0; i < 20; i++) Member($"Post {i}", Crowd, new Vector3(i * 0.8f, 1f, -1.6f), 0.5f, true, null);
        var shots = new List<SphereCollider>();
        for (int i = 0; i < 3; i++) shots.Add(Member($"Shot {i}", Sparse, new Vector3(-2f, 1f, 1.2f + i * 2.4f), 0.4f, true, true));
        var ball = Member("Ball", Sparse, new Vector3(4.4f, 0.6f, 2.8f), 0.5f, false, false);
        var rock = Member("Rock", Sparse, new Vector3(2f, 1f, 5f), 0.5f, false, null);
        Member("Zone", Sparse, new Vector3(7f, 1.2f, 1f), 0.6f, true, null);
        var bot = Member("Bot", Sparse, new Vector3(1.6f, 1f, -1f), 0.4f, false, true);
        var stranger = Member("Stranger", Other, new Vector3(8f, 1f, 8f), 0.4f, false, true);
        // Pillars among the crowd: the sparse layer holds a few dozen, as the game's zones, shots and player do.
        var pillars = new List<SphereCollider>();
        for (int i = 0; i < 24; i++) pillars.Add(Member($"Pillar {i}", Sparse, new Vector3(0.4f + i % 6 * 1.6f, 1f, 0.4f + i / 6 * 1.6f), 0.3f, false, null));
        var far = new List<GameObject>();

        var faults = new List<string>();
        var met = new HashSet<Collider>();
        for (int step = 0; step < 240; step++)
        {
            float t = step * 0.05f;
            for (int i = 0; i < crowd.Count; i += 3)
                crowd[i].transform.position = new Vector3(i % 12 * 0.8f + 0.3f * MathF.Sin(t + i), 1f, i / 12 * 0.8f + 0.3f * MathF.Cos(t + i));
            foreach (var s in shots) s.transform.position = new Vector3(-2f + step % 130 * 0.1f, 1f, s.transform.position.Z);
            bot.transform.position = new Vector3(1.6f + 0.3f * MathF.Sin(t), 1f, -1f + step * 0.04f);
            stranger.transform.position = new Vector3(8f - step * 0.03f, 1f, 8f - step * 0.03f);
            // Layers changed, colliders switched off and on, and the sparse layer turned crowded and back, at run time.
            if (step == 60) stranger.gameObject.layer = Sparse;
            if (step == 90) bot.gameObject.layer = Other;
            if (step == 100) rock.enabled = false;
            if (step == 130) rock.enabled = true;
            if (step == 150)
                for (int i = 0; i < 2 * ColliderLayers.Few; i++)
                {
                    far.Add(Box($"Far {i}", new Vector3(60f + i, 1f, 60f), Vector3.One));
                    far[i].layer = Sparse;
                }
            if (step == 190) { foreach (var f in far) EngineObject.Destroy(f); far.Clear(); }
            Steps();
            if (step == 120) Assert.False(ball.body!.jitter.IsActive, "the ball should be asleep by now");
            foreach (var a in all) Compare(a, all, faults, step);
            foreach (var c in crowd) met.UnionWith(c.GetComponent<Touching>()!.now);
        }
        Assert.True(crowd.Count > ColliderLayers.Few, "the crowd must be too many to look through");
        Assert.Empty(all.SelectMany(c => c.GetComponent<Touching>()!.faults));
        Assert.Empty(faults);
        // The crowd met every probe, so the comparison was not empty.
        Assert.Subset(met, new HashSet<Collider>([ball, rock, bot, stranger, shots[0], .. pillars]));
    }

    /// <summary>Notes where <paramref name="a"/>'s pairs differ from the spheres it overlaps on layers it meets
    /// (a trigger on one side, not both static; pairs within a hair of touching count either way).</summary>
    void Compare(SphereCollider a, List<SphereCollider> all, List<string> faults, int step)
    {
        var now = a.GetComponent<Touching>()!.now;
        foreach (var b in all)
        {
            if (b == a) continue;
            float gap = Vector3.Distance(a.transform.position, b.transform.position) - a.radius - b.radius;
            bool expected = a.isRegistered && b.isRegistered && (a.isTrigger || b.isTrigger)
                && (a.attachedRigidbody is not null || b.attachedRigidbody is not null)
                && !world.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer) && gap < 0f;
            if (MathF.Abs(gap) > 0.02f && now.Contains(b) != expected)
                faults.Add($"step {step}: {a.name} {(expected ? "misses" : "has")} {b.name}");
        }
        foreach (var b in now)
            if (!all.Contains(b)) faults.Add($"step {step}: {a.name} has {b.name}");
    }

    [Fact]
    public void MessagesGoToTheBehavioursThatHandleThemAndFollowAddedAndRemovedOnes()
    {
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var mover = Walker("Mover", 0, new Vector3(-5, 1, 0));
        var log = mover.GetComponent<TriggerLog>()!;
        Steps();
        mover.transform.position = new Vector3(0, 1, 0);
        Steps();
        Assert.Equal(new[] { "Enter:Zone" }, log.events);

        // A handler added while inside hears the stays from the next step; one destroyed hears nothing after its frame.
        var late = zone.AddComponent<TriggerLog>();
        var enterOnly = zone.AddComponent<EnterOnly>();
        Steps();
        Assert.Equal(new[] { "Stay:Mover" }, late.events);
        EngineObject.Destroy(log);
        Steps();
        mover.transform.position = new Vector3(-5, 1, 0);
        Steps();
        Assert.Equal(new[] { "Stay:Mover", "Stay:Mover", "Exit:Mover" }, late.events);
        Assert.Equal(new[] { "Enter:Zone", "Stay:Zone", "Stay:Zone" }, log.events);
        Assert.Equal(0, enterOnly.entered);
        mover.transform.position = new Vector3(0, 1, 0);
        Steps();
        Assert.Equal(1, enterOnly.entered);
    }
}
