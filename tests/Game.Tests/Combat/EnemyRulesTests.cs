/*
 * Checks the rules that enemies follow: growth with level, health bars, damage numbers, strikes,
 * chasing, wandering, dropped heads, and how the player senses and sorts them. Expected health and
 * damage come from CombatTables, so a change to the walker's numbers carries over to the tests.
 * Several tests write fields such as health, distance or inBase directly to isolate one rule, and
 * then step the world or call the method concerned. The second class leaves the areas populated
 * and follows their enemies for ninety seconds while the player stays in the base.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

public class EnemyRulesTests
{
    /// <summary>
    /// The factor is 1 + buff × (level − 1). Level 3 with a buff of 0.5 gives 1 + 0.5 × 2 = 2, and
    /// level 1 gives 1 whatever the buff. Damage follows the same formula with its own buff.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 1f)]
    [InlineData(3, 0.5f, 2f)]
    [InlineData(2, 0.25f, 1.25f)]
    public void HealthGrowsWithTheLevelByItsBuff(int level, float buff, float times)
    {
        var walker = CombatTables.Enemies.walker;
        float health = walker.maxHealth * times;
        using var w = new GameWorld(emptyAreas: true);
        var e = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 16f), w.Area("Area 1"), level);
        // Both buffs are set before the step, after which the scaled values are read.
        e.healthBuff = buff;
        e.damageBuff = 0.5f;
        w.Step();
        Assert.Equal(health, e.health, 4);
        Assert.Equal(health, e.maxHealth, 4);
        Assert.Equal(walker.damage * (1f + 0.5f * (level - 1)), e.damage, 4);
    }

    [Theory]
    [InlineData(false, 0f, 8f)]
    [InlineData(false, -9f, 3f)]
    [InlineData(true, 7f, -4f)]
    public void AHealthBarStandsSquareToTheScreenWhereverTheEnemyIsInThePicture(bool boss, float x, float z)
    {
        using var w = new GameWorld(level: 1, emptyAreas: true);
        var area = w.Area(boss ? "Boss Area" : "Area 1");
        // Keeps the area's centre but puts it at ground height, since the player and the enemy are
        // placed from it.
        var centre = area.transform.position with { Y = 0f };
        w.Place(centre);
        var at = centre + new Vector3(x, 0f, z);
        var bar = boss ? w.SpawnBoss(1, at, area).healthBar!.transform.parent! : w.Spawn<Enemy>("Zombie", at, area).healthBar!.transform.parent!;
        w.Wait(0.5f);
        Assert.True(bar.gameObject.activeInHierarchy);
        var cam = Deadstack.Game.App.UIActor.Instance!.playerCam!.transform;
        // The dot product of two unit vectors is the cosine of their angle, so 0.999 allows about
        // 2.6 degrees. The next check negates the camera's forward, because the bar has to look
        // back at the camera.
        Assert.True(Vector3.Dot(bar.up, cam.up) > 0.999f, $"bar up {bar.up}, camera up {cam.up}");
        Assert.True(Vector3.Dot(bar.forward, -cam.forward) > 0.999f, $"bar facing {bar.forward}, camera looking {cam.forward}");
    }

    /// <summary>The damage numbers shown since the start of the test, as their texts.</summary>
    static List<string> Numbers() => EngineObject.FindObjectsOfType<TextMesh>()
        .Where(t => t.gameObject.activeInHierarchy && t.transform.parent?.gameObject.name == "Info")
        .Select(t => t.text).ToList();

    [Fact]
    public void AHitShowsItsWholeDamageAndHitsInOneFrameShowAsOneNumber()
    {
        using var w = new GameWorld(emptyAreas: true);
        var e = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 16f), w.Area("Area 1"));
        Assert.True(w.WaitUntil(() => e.start, 3f));
        e.health -= 12.7f;
        w.Step();
        // 12.7 shows as 12: the fraction is cut off, not rounded.
        Assert.Equal(["12"], Numbers());
        e.health -= 5.5f;
        // The two losses add up to 12.2 within one frame and show as a second 12. Shown separately
        // they would read 5 and 6. The first number is still on screen, hence two entries below.
        e.health -= 6.7f;
        w.Step();
        Assert.Equal(["12", "12"], Numbers().OrderBy(x => x));
    }

    /// <summary>
    /// At distance 4 the blow lands and at 5.5 it misses. Armour takes its number in percent, so 25
    /// leaves 0.75 of the damage and 100 leaves none.
    /// </summary>
    [Theory]
    [InlineData(4f, 0, 1f)]
    [InlineData(5.5f, 0, 0f)]
    [InlineData(4f, 100, 0f)]
    [InlineData(4f, 25, 0.75f)]
    public void AWoundUpStrikeLandsWithinFiveLessTheArmour(float distance, int armor, float share)
    {
        float loss = CombatTables.Enemies.walker.damage * share;
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        w.Place(new Vector3(0f, 0f, 10f));
        var e = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 10f + distance), area);
        w.player.armor = armor;
        w.player.myWeapon = null;
        w.Step();
        // Wound up now; freeze the walker where it stands until the blow lands.
        e.agent!.enabled = false;
        // No step runs between this line and Hit, so the blow is judged by exactly this distance.
        e.distance = distance;
        e.anim!.SetBool("Attack", true);
        e.Hit();
        Assert.Equal(100f - loss, w.player.health, 4);
        // Holds for the missed blow too: Hit ends the attack whether or not it reaches the player.
        Assert.False(e.anim.GetBool("Attack"));
    }

    [Fact]
    public void AWalkerInThePlayersAreaChasesAndStrikes()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Place(new Vector3(0f, 0f, 10f));
        // An armed player could kill the walker before it arrives.
        w.player.myWeapon = null;
        w.player.armor = 0;
        w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 22f), w.Area("Area 1"));
        Assert.True(w.WaitUntil(() => w.player.health < 100f, 10f), "never struck");
        // The wait ends at the first loss of health, so the loss compared is that of a single
        // strike.
        Assert.Equal(100f - CombatTables.Enemies.walker.damage, w.player.health, 3);
    }

    [Fact]
    public void WhileThePlayerIsInTheBaseEveryEnemyWanders()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        w.Place(new Vector3(0f, 0f, 10f));
        w.player.myWeapon = null;
        var e = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 13f), area);
        w.Wait(0.1f); // out of the base zone for the physics too
        w.player.inBase = true;
        w.Wait(4f);
        // The player still counts as being in the walker's own area, three units from where it
        // started, so it is the inBase flag alone that holds it back.
        Assert.Same(area.gameObject, w.player.area);
        Assert.Equal(100f, w.player.health);
        Assert.False(e.anim!.GetBool("Attack"));
    }

    [Fact]
    public void AKilledEnemyDropsTwoHeadsWhileTheDoubleHeadsOfferRuns()
    {
        using var w = new GameWorld(emptyAreas: true);
        var e = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 16f), w.Area("Area 1"));
        Deadstack.Game.Ads.ReklamManager.Instance!.speedTime = 1000f; // the double-heads offer runs
        Assert.True(w.WaitUntil(() => e.start, 3f));
        e.health = 0f;
        // Long enough for the death, the dropping of the heads and the removal of the body, all of
        // which are checked below.
        w.Wait(1.5f);
        var heads = GameObject.FindGameObjectsWithTag(ProjectConstants.Tags.Head);
        Assert.Equal(2, heads.Length);
        Assert.All(heads, h => Assert.Equal(e.name, h.name));
        Assert.False(EngineObject.Exists(e));
    }

    [Fact]
    public void ASkeletonWearsOneOfItsVariantsAndNeverItsBowOrBar()
    {
        using var w = new GameWorld(emptyAreas: true);
        // Equal names collapse into one entry, so the count is the number of different variants
        // met in twelve spawns.
        var names = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            var s = w.Spawn<Skeleton>("Skeleton", new Vector3(-6f + i, 0f, 16f), w.Area("Area 1"));
            w.Step();
            names.Add(s.name);
        }
        Assert.Subset(new HashSet<string> { "Bone Archer", "Ash Archer", "Moss Archer" }, names);
        Assert.True(names.Count >= 2);
    }

    [Fact]
    public void AnEnemyOffTheNavigationMeshIsNotListedAndRemovesItself()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        // By the hedge at the south end of the map; one walker on the grass, one beyond the map's edge.
        w.Place(new Vector3(0f, 0f, -45f));
        var on = w.Spawn<Enemy>("Zombie", new Vector3(4f, 0f, -40f), area);
        var off = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, -58f), area);
        w.Wait(0.2f);
        // The walker on the grass is the control: it shows the player does sense enemies here, so
        // the other one is not missing merely because the list is empty.
        Assert.Contains(on.gameObject, w.player.enemies);
        Assert.DoesNotContain(off.gameObject, w.player.enemies);
        Assert.False(EngineObject.Exists(off));
        Assert.DoesNotContain(off.gameObject, area.totalZombie);
    }

    [Fact]
    public void TheMeleeReachFollowsTheWeapon()
    {
        using var w = new GameWorld(emptyAreas: true);
        var reach = w.player.GetComponentInChildren<MyCombatArea>()!;
        var volume = reach.GetComponent<Deadstack.Engine.Physics.Collider>()!;
        w.Step();
        // The player starts with a pistol, and the melee volume is off for it.
        Assert.False(volume.enabled);
        var bat = w.WeaponOf("Melee");
        bat.range = 2f;
        w.Equip(bat);
        w.Step();
        Assert.True(volume.enabled);
        // A range of 2 becomes a scale of 200, a hundred to one, on both axes checked.
        Assert.Equal(200f, reach.transform.localScale.X);
        Assert.Equal(200f, reach.transform.localScale.Y);
    }

    [Fact]
    public void TheEnemyListIsSortedNearestFirstInFivePasses()
    {
        using var w = new GameWorld(emptyAreas: true);
        var at = w.player.transform.position;
        List<GameObject> Line(int n)
        {
            // Marks stand i units from the player and are added from farthest to nearest, the
            // worst starting order for a nearest-first sort.
            var list = new List<GameObject>();
            for (int i = n; i >= 1; i--)
            {
                var go = new GameObject("mark " + i);
                go.transform.position = at + new Vector3(i, 0f, 0f);
                list.Add(go);
            }
            return list;
        }
        // Six entries in reverse order need five passes of neighbour swaps, so this is the longest
        // list certain to come out fully sorted.
        var six = Line(6);
        // The player gets a copy, so sorting it cannot disturb the list the expected order is
        // taken from.
        w.player.enemies = [.. six];
        w.player.EnemiesKontrol();
        Assert.Equal(six.AsEnumerable().Reverse(), w.player.enemies);

        // Eight, farthest first: five passes settle the five farthest at the end; the front stays unsorted.
        var eight = Line(8);
        w.player.enemies = [.. eight];
        w.player.EnemiesKontrol();
        Assert.Equal(["mark 3", "mark 2", "mark 1", "mark 4", "mark 5", "mark 6", "mark 7", "mark 8"], w.player.enemies.Select(g => g.name));
    }
}

public class EnemyWanderingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void WhileThePlayerIsAtHomeEveryEnemyWandersInsideItsOwnArea(int level)
    {
        using var w = new GameWorld(level: level);
        w.Step(2); // a new level rebuilds the populations on the first frame
        // Remembers the area each enemy belonged to at the start. Areas whose needZombie is 1 are
        // left out.
        var home = new Dictionary<GameObject, ZombieManager>();
        foreach (var area in w.areas)
            if (area.needZombie != 1)
                foreach (var z in area.totalZombie) home[z] = area;
        // Guards against passing on a nearly empty map, where nobody could stray.
        Assert.True(home.Count >= 20, $"{home.Count} enemies on the map");

        // Strays are collected instead of failing at once, so that the message can show when, who
        // and where for the first ten.
        var strays = new List<string>();
        for (int s = 0; s < 90; s++)
        {
            w.Wait(1f);
            // Positions are sampled once a second, and enemies that no longer exist are skipped.
            foreach (var (z, area) in home)
                if (EngineObject.Exists(z) && !area.Covers(z.transform.position))
                    strays.Add($"{s}s: {z.name} of {area.gameObject.name} at {z.transform.position}");
        }
        // The wandering rule applies while the player is at home, so this confirms that he still
        // was at the end.
        Assert.True(w.player.inBase);
        Assert.True(strays.Count == 0, string.Join("\n", strays.Take(10)));
    }
}
