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
