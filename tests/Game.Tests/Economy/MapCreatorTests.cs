/*
 * Drives the base editor scene through simulated keys and pointer, then compares the creator's
 * lists of cubes and placeholders with the expected grid. The constructor loads the scene and
 * finds its MapCreator, and the helpers turn a key or an object into input for the following
 * frames. Space and D act on what the pointer is over, so PointAt has to come before them.
 */
using System.Numerics;
using System.Text.Json;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Testing;
using Deadstack.Game.Content;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Tests.Economy;

/// <summary>The base editor scene driven through its keys and pointer, as a maintainer uses it.</summary>
public sealed class MapCreatorTests : IDisposable
{
    readonly Simulation sim = new();
    readonly MapCreator creator;

    /// <summary>
    /// Scenes must be registered before one can be loaded by name, and a frame runs before the
    /// creator is looked up.
    /// </summary>
    public MapCreatorTests()
    {
        Scenes.RegisterAll();
        SceneManager.LoadScene(BaseEditorScene.Name);
        sim.Step();
        creator = EngineObject.FindObjectOfType<MapCreator>()!;
    }

    public void Dispose() => sim.Dispose();

    /// <summary>
    /// One frame down and one frame up, so pressing the same key twice, as with H, counts as two
    /// separate presses.
    /// </summary>
    void Press(Key k)
    {
        sim.Hold(k);
        sim.Step();
        sim.Release(k);
        sim.Step();
    }

    void PointAt(GameObject go) => sim.input.pointerPosition = Screen(go);

    Vector2 Screen(GameObject go)
    {
        var p = creator.camera!.WorldToScreenPoint(go.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A set of X and Z rounded to three decimals, so neither the order of the list nor small float
    /// errors affect the comparison.
    /// </summary>
    HashSet<(float, float)> PlaceholderCells() =>
        creator.mapColliderObjects.Select(b => (MathF.Round(b.transform.position.X, 3), MathF.Round(b.transform.position.Z, 3))).ToHashSet();

    [Fact]
    public void AFloorGrowsShrinksAndKeepsAPlaceholderOnEveryFreeSide()
    {
        float d = creator.distance;
        Press(Key.C);
        Assert.Single(creator.mapObjects);
        var first = creator.mapObjects[0];
        Assert.Equal(-d / 2f, first.transform.position.Y, 4);
        Assert.Equal("Main", first.tag);
        // A lone cube: one placeholder on each side, one pitch away.
        Assert.Equal([(0f, d), (0f, -d), (d, 0f), (-d, 0f)], PlaceholderCells());
        Press(Key.C); // a floor exists already
        Assert.Single(creator.mapObjects);

        // The east placeholder becomes a cube: its own free sides get placeholders, the shared one none.
        PointAt(creator.mapColliderObjects.First(b => b.transform.position.X > 0.1f));
        Press(Key.Space);
        Assert.Equal(2, creator.mapObjects.Count);
        Assert.Same(creator.mapObjects[1], creator.lastObj);
        // Two cubes have eight sides and the two that face each other get nothing, which leaves
        // six.
        Assert.Equal([(0f, d), (0f, -d), (-d, 0f), (d, d), (d, -d), (2 * d, 0f)], PlaceholderCells());

        // A click takes one placeholder away; rebuilding puts it back.
        var north = creator.mapColliderObjects.First(b => b.transform.position.X < 0.1f && b.transform.position.Z > 0.1f);
        sim.Tap(Screen(north));
        sim.Step();
        Assert.Equal(5, creator.mapColliderObjects.Count);
        Assert.False(EngineObject.Exists(north));
        Press(Key.F);
        Assert.Equal(6, creator.mapColliderObjects.Count);

        Press(Key.H);
        Assert.Empty(creator.mapColliderObjects);
        Assert.True(creator.hideOrShow);
        Press(Key.H);
        Assert.Equal(6, creator.mapColliderObjects.Count);

        // A new pitch re-sizes every cube.
        Press(Key.E);
        // d was read before the key press, so the pitch has grown by 0.5 and the cubes are scaled
        // to match it.
        Assert.All(creator.mapObjects, c => Assert.Equal(new Vector3(d + 0.5f), c.transform.localScale));
        Press(Key.Q);

        Press(Key.Backspace);
        Assert.Single(creator.mapObjects);
        Assert.Equal(4, PlaceholderCells().Count);

        // D removes the cube under the pointer; with the last cube gone no side is left to hold a
        // placeholder.
        PointAt(creator.mapObjects[0]);
        Press(Key.D);
        Assert.Empty(creator.mapObjects);
        Assert.Empty(creator.mapColliderObjects);
    }

    [Fact]
    public void SavingWritesTheFloorAndClearingLeavesNothing()
    {
        Press(Key.C);
        PointAt(creator.mapColliderObjects[0]);
        Press(Key.Space);
        Press(Key.S);
        var path = Path.Combine(sim.dataFolder, MapCreatorControls.FloorFile);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(creator.distance, doc.RootElement.GetProperty("distance").GetSingle());
        var cubes = doc.RootElement.GetProperty("cubes");
        Assert.Equal(2, cubes.GetArrayLength());
        // A cube is stored as an array of coordinates, with Z at index 2.
        Assert.Equal(creator.mapObjects[1].transform.localPosition.Z, cubes[1][2].GetSingle(), 4);

        Press(Key.X);
        Assert.Empty(creator.mapObjects);
        Assert.Empty(creator.mapColliderObjects);
        sim.Step();
        // Searches the scene itself after one more frame, because empty lists alone would not show
        // that the objects are gone.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<MeshRenderer>(), r => r.gameObject.CompareTag("Main") || r.gameObject.CompareTag("Collider"));
    }
}
