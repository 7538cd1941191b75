using System.Numerics;
using Deadstack.Engine;
using Deadstack.Game.Content.Map;
using Deadstack.Game.Progression;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Economy;

/// <summary>The guide line in the real scene: it leads to the queue's head over the walkable ground and moves on.</summary>
public sealed class TutorialTests
{
    static GameObject Target(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go;
    }

    static Vector3 LineEnd(TutorialManager t) => t.lineRenderer!.positions[^1];

    [Fact]
    public void TheLineLeadsThroughTheQueueInOrderSkippingWhatIsGone()
    {
        using var w = new GameWorld(emptyAreas: true);
        var tutorial = TutorialManager.Instance!;
        var line = tutorial.lineRenderer!;
        tutorial.queue.Clear(); // a new game's first lesson; see below
        w.Step();
        Assert.False(line.gameObject.activeSelf);

        var home = w.root.position;
        var a = Target("A", home + new Vector3(0f, 0f, -9f));
        var b = Target("B", home + new Vector3(-16f, 0f, -2f));
        var c = Target("C", home + new Vector3(-22f, 0f, 6f));
        tutorial.Add(a);
        tutorial.Add(b);
        tutorial.Add(c);
        tutorial.Add(a); // already waiting: not queued twice
        w.Step();

        Assert.Equal([a, b, c], tutorial.queue);
        Assert.True(line.gameObject.activeSelf);
        Assert.Equal(TutorialManager.LineWidth, line.width);
        Assert.True(line.positionCount >= 2);
        Assert.All(line.positions, p => Assert.Equal(TutorialManager.LineHeight, p.Y));
        Assert.True(Vector2.Distance(new(LineEnd(tutorial).X, LineEnd(tutorial).Z), new(a.transform.position.X, a.transform.position.Z)) < 1f);

        // Within reach: drawn once more in that frame, then dropped; the line goes on to B.
        w.Place(a.transform.position + new Vector3(0f, 0f, 4f));
        w.Step();
        Assert.Equal([b, c], tutorial.queue);
        w.Step();
        Assert.True(Vector3.Distance(LineEnd(tutorial), b.transform.position with { Y = 0.5f }) < 1f);

        // B is destroyed while it leads: skipped, the line moves on to C.
        EngineObject.Destroy(b);
        w.Step(2);
        Assert.Equal([c], tutorial.queue);
        Assert.True(Vector3.Distance(LineEnd(tutorial), c.transform.position with { Y = 0.5f }) < 1f);

        w.Place(c.transform.position);
        w.Step(2);
        Assert.Empty(tutorial.queue);
        Assert.False(line.gameObject.activeSelf);
        Assert.Equal(0, line.positionCount);
    }

    [Fact]
    public void ANewGameIsLedToTheFirstAreaTheExchangeAndTheCharacterStationButAReturningOneIsNot()
    {
        using var scratch = new ScratchFolder("tutorial");
        var folder = scratch.path;
        using (var w = new GameWorld(emptyAreas: true, dataFolder: folder))
        {
            var queue = TutorialManager.Instance!.queue;
            Assert.Equal([MapBuilder.Areas[0].name, "Exchange", "CHARACTER Station"], queue.Select(q => q.name));
            Assert.True(TutorialManager.Instance.lineRenderer!.gameObject.activeSelf);
        }
        // The first frames in the base wrote the progress: the next start has nothing to learn.
        using (var again = new GameWorld(emptyAreas: true, dataFolder: folder))
            Assert.Empty(TutorialManager.Instance!.queue);
    }

    [Fact]
    public void WithNoHeadsToSellTheLineLeadsBackToTheZombieAreaRatherThanTheExchange()
    {
        using var w = new GameWorld(emptyAreas: true);
        var tutorial = TutorialManager.Instance!;
        var area = tutorial.queue[0];
        var exchange = tutorial.queue[1];
        // Out to the first area and home again empty-handed, as after a death there.
        w.Place(area.transform.position);
        w.Step(2);
        Assert.Same(exchange, tutorial.queue[0]);
        w.Place(Deadstack.Game.Characters.Player.HomePoint);
        w.Step(2);
        Assert.Equal(0, w.player.CarriedCount);
        Assert.True(Vector3.Distance(LineEnd(tutorial), area.transform.position with { Y = 0.5f }) < 1.5f, $"the line ends at {LineEnd(tutorial)}");

        // With a head on the back the exchange leads again; it was never dropped.
        GameWorld.DropHead(w.root.position + new Vector3(2f, 0.5f, 0f));
        Assert.True(w.WaitUntil(() => w.player.CarriedCount == 1, 3f));
        w.Step(2);
        Assert.Same(exchange, tutorial.queue[0]);
        Assert.True(Vector3.Distance(LineEnd(tutorial), exchange.transform.position with { Y = 0.5f }) < 1.5f, $"the line ends at {LineEnd(tutorial)}");
    }

    [Fact]
    public void FenceKapatOpensTheDoctorsFenceOnlyWhenThereIsOne()
    {
        using var w = new GameWorld(emptyAreas: true);
        var tutorial = TutorialManager.Instance!;
        var fence = tutorial.ilkFence!;
        Assert.Equal("Doctor", fence.openingObject!.name);
        Assert.False(fence.openingObject.activeSelf);
        var spot = fence.companion!.transform.parent!;

        // Without an authored first fence nothing is opened.
        tutorial.ilkFence = null;
        tutorial.FenceKapat();
        Assert.False(fence.opened);
        Assert.False(fence.openingObject.activeSelf);

        tutorial.ilkFence = fence;
        tutorial.FenceKapat();
        Assert.True(fence.opened);
        Assert.True(fence.openingObject.activeSelf);
        Assert.False(fence.companion.activeSelf);
        Assert.False(spot.GetChild(1).gameObject.activeSelf);
        Assert.False(spot.parent!.GetChild(4).gameObject.activeSelf);
    }
}
