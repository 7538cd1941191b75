/*
 * Runs pooled projectiles and damage numbers through a simulated GameWorld to show that nothing
 * leaks from one use into the next. The reuse tests share one order: take an object, let time run
 * until it is inactive, take one again, and assert that it is the same instance. That identity
 * check matters, because a newly built object would pass the state checks without proving any
 * reset. The worlds start with empty areas, so the health that is measured belongs to targets the
 * test placed itself. The last test looks instead at several numbers alive at once.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Combat;

/// <summary>Rounds, arrows and numbers as the game makes them: from the pool, parked at the end of a life, used again.</summary>
public class PooledProjectileTests
{
    /// <summary>
    /// Stands in for a weapon firing: takes the round from the pool, turns it to its target, then
    /// writes the damage into each Bullet found under it. A shotgun blast has several, and a reused
    /// round still holds the damage of its last shot until this overwrites it.
    /// </summary>
    static GameObject FirePooled(Weapon weapon, Vector3 from, Vector3 towards, Vector2 damage)
    {
        var shot = Pool.Spawn(weapon.bullet!, from, Quaternion.Identity);
        shot.transform.LookAt(towards);
        foreach (var b in shot.GetComponentsInChildren<Bullet>()) b.damage = damage;
        return shot;
    }

    [Theory]
    [InlineData("Pistol")]
    [InlineData("Crossbow")]
    [InlineData("Rocket")]
    public void AUsedRoundIsParkedHitsNothingMoreAndComesBackFresh(string kind)
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        // Shoulder to shoulder along the shot: the round touches two of them in one step.
        var crowd = Enumerable.Range(0, 3).Select(i => w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 12f + 0.4f * i), area)).ToList();
        w.Step();
        var weapon = w.WeaponOf(kind);
        var template = weapon.bullet!.GetComponent<Bullet>()!;
        var shot = FirePooled(weapon, new Vector3(0f, 1.5f, 6f), new Vector3(0f, 1.5f, 30f), new Vector2(5f, 5f));
        w.Wait(0.6f);
        // One enemy hurt out of three, even though the round overlaps two: a round is spent on its
        // first hit.
        Assert.Equal(1, crowd.Count(e => e.health < e.maxHealth));
        Assert.True(EngineObject.Exists(shot));
        Assert.False(shot.activeSelf);

        // Summed over the crowd, so the later check holds whichever enemy the second round
        // strikes.
        float total = crowd.Sum(e => e.health);
        var again = FirePooled(weapon, new Vector3(0f, 1.5f, 6f), new Vector3(0f, 1.5f, 30f), new Vector2(5f, 5f));
        Assert.Same(shot, again);
        var bullet = again.GetComponent<Bullet>()!;
        Assert.False(bullet.spent);
        Assert.Equal(0f, bullet.time);
        Assert.Equal(template.speed, bullet.speed);
        Assert.Equal(kind, bullet.name);
        w.Wait(0.6f);
        // A loss of exactly 5 means the reused round hit again, and hit once.
        Assert.Equal(total - 5f, crowd.Sum(e => e.health), 3);
    }

    [Fact]
    public void AReusedShotgunBlastFliesWithEveryPelletAndItsDamage()
    {
        using var w = new GameWorld(emptyAreas: true);
        var target = w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 10f), w.Area("Area 1"));
        w.Step();
        var shotgun = w.WeaponOf("Shotgun");
        int pellets = shotgun.bullet!.transform.childCount;
        // Fired from 1.4 units in front of the target, close enough for the whole blast to land.
        var first = FirePooled(shotgun, new Vector3(0f, 1.5f, 8.6f), new Vector3(0f, 1.5f, 30f), new Vector2(2f, 2f));
        w.Wait(3.3f);
        Assert.False(first.activeSelf);
        float before = target.health;
        Assert.Equal(target.maxHealth - 2f * pellets, before, 3);

        // The damage goes from 2 to 3 so that a pellet still carrying its old value would show up
        // in the final sum.
        var again = FirePooled(shotgun, new Vector3(0f, 1.5f, 8.6f), new Vector3(0f, 1.5f, 30f), new Vector2(3f, 3f));
        Assert.Same(first, again);
        // A child keeps its own active flag when its parent is switched on, so waking the blast
        // alone would leave a spent pellet off.
        for (int i = 0; i < pellets; i++) Assert.True(again.transform.GetChild(i).gameObject.activeSelf);
        w.Wait(0.3f);
        Assert.Equal(before - 3f * pellets, target.health, 3);
    }

    [Fact]
    public void AnArrowStuckInAWallIsParkedAfterItsLifeAndFliesAgainFromTheStart()
    {
        using var w = new GameWorld(emptyAreas: true);
        var template = Resources.Load("Arrow")!;
        // Flying north at the base's north wall (south face at z = −6.4).
        var arrow = Pool.Spawn(template, new Vector3(-10f, 1f, -12f), Quaternion.Identity);
        w.Wait(1f);
        var stuck = arrow.transform.position;
        Assert.InRange(stuck.Z, -7.95f, -6.4f);
        // With the second before it this makes 7.5 s, still within the arrow's life; the next 0.7
        // s takes it to 8.2 s, past the end.
        w.Wait(6.5f);
        Assert.True(arrow.activeSelf);
        Assert.Equal(stuck, arrow.transform.position);
        w.Wait(0.7f);
        Assert.False(arrow.activeSelf);

        // Out in the open, away from the wall: it flies at 30 a second for a whole new life.
        var again = Pool.Spawn(template, new Vector3(0f, 8f, 30f), Quaternion.Identity);
        Assert.Same(arrow, again);
        // Time left over from the first flight would park the arrow early in the second.
        Assert.Equal(0f, again.GetComponent<DestroyForWaiting>()!.time);
        w.Wait(1f);
        Assert.InRange(again.transform.position.Z, 58f, 62f);
        w.Wait(6.8f);
        Assert.True(again.activeSelf);
        w.Wait(0.4f);
        Assert.False(again.activeSelf);
    }

    [Fact]
    public void AnArrowThatHitThePlayerIsParkedAndHurtsAgainWhenShotAgain()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.Place(new Vector3(0f, 0f, -20f));
        var template = Resources.Load("Arrow")!;
        var arrow = Pool.Spawn(template, new Vector3(0f, 2f, -28f), Quaternion.Identity);
        // The arrow starts 8 units away and flies at 30 a second, so it arrives after about 0.27
        // s.
        w.Wait(0.6f);
        Assert.False(arrow.activeSelf);
        Assert.Equal(99f, w.player.health);
        // This spawn is also the second shot, so the assertion cannot be removed without losing
        // the hit checked below.
        Assert.Same(arrow, Pool.Spawn(template, new Vector3(0f, 2f, -28f), Quaternion.Identity));
        w.Wait(0.6f);
        Assert.Equal(98f, w.player.health);
    }

    [Fact]
    public void AReusedDamageNumberShowsOneLabelInItsOwnColour()
    {
        using var w = new GameWorld(emptyAreas: true);
        var labels = w.ui.info.GetComponentsInChildren<TextMesh>(includeInactive: true);
        GameObject? copy = null;
        // An enemy's white number, then the player's own-coloured one on the same copy, a few times over.
        for (int round = 0; round < 8; round++)
        {
            var white = DamageNumber.Show(w.root, 12.7f, Color.white)!;
            // Outlasts the number's showing time, so the next call can get the same copy back.
            w.Wait(1.1f);
            var own = DamageNumber.Show(w.root, 5f)!;
            Assert.Same(white, own);
            copy ??= own;
            Assert.Same(copy, own);
            var shown = own.GetComponentsInChildren<TextMesh>(includeInactive: true);
            var active = shown.Where(l => l.gameObject.activeSelf).ToList();
            Assert.Single(active);
            Assert.Equal("5", active[0].text);
            // The label's index in the copy picks its counterpart in the template, which works
            // because both searches include inactive labels. The white of the previous use must be
            // gone.
            Assert.Equal(labels[Array.IndexOf(shown, active[0])].color, active[0].color);
            w.Wait(1.1f);
        }
    }

    [Fact]
    public void QuickHitsOnOneEnemyShowNumbersThatStandClearOfOneAnother()
    {
        using var w = new GameWorld(emptyAreas: true);
        var area = w.Area("Area 1");
        var enemy = w.Spawn<Enemy>("Zombie", area.transform.position + new Vector3(6f, 0f, 6f), area);
        w.Step();
        // A minigun's pace: a hit every 0.12 s.
        for (int hit = 0; hit < 6; hit++)
        {
            // Only health is lowered here; the numbers appear in answer to the loss.
            enemy.health -= 3f;
            w.Wait(0.12f);
        }
        var shown = EngineObject.FindObjectsOfType<TextMesh>()
            .Where(t => t.transform.parent is { } p && p.name.StartsWith(w.ui.info.name, StringComparison.Ordinal))
            .Select(t => t.transform.position).ToList();
        // Keeps the pair check below from passing on an empty or nearly empty list.
        Assert.True(shown.Count >= 3, $"{shown.Count} numbers show");
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var a = shown[i];
                var b = shown[j];
                // Two numbers are clear of each other if they are far enough apart either across
                // the ground or in height; one of the two is enough.
                bool side = new Vector2(a.X - b.X, a.Z - b.Z).Length() >= DamageNumber.Clear.X;
                // A number shown this frame has not risen with the others yet: a frame's rise of slack.
                Assert.True(side || MathF.Abs(a.Y - b.Y) >= DamageNumber.Clear.Y - 0.05f, $"numbers at {a} and {b} overlap");
            }
    }
}
