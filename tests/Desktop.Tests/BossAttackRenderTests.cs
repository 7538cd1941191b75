using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;

namespace Deadstack.Desktop.Tests;

[Collection(SharedWindow.Name)]
public class BossAttackRenderTests
{
    /// <summary>
    /// The player in the boss area while the boss slams: the lane marker ahead of the boss shows in the marker's
    /// red over the ground, and brighter as the slam comes nearer. The picture is kept when BOSS_SHOT names a folder.
    /// </summary>
    [WindowFact]
    public void ASlamMarkerShowsAheadOfTheBossAndGrowsTowardsTheBlow()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var (boss, cam) = Arena(s, new Vector3(2.5f, 0f, -9f));
            var at = boss.transform.position;
            var manager = SkillManager.Instance!;
            manager.StartCoroutine(manager.Routine(skillName.YereVurma, boss)!);
            for (int i = 0; i < 30; i++) s.Frame();
            var early = Redness(s.Shot(), cam, at + new Vector3(0f, 0f, -6f));
            for (int i = 0; i < 90; i++) s.Frame();
            var shot = s.Shot();
            var late = Redness(shot, cam, at + new Vector3(0f, 0f, -6f));
            Keep(shot, "boss-slam");

            Assert.True(late > 0.12f, $"the lane is not red enough near the blow ({late})");
            Assert.True(late > early, $"the lane did not grow towards the blow ({early} → {late})");
        });
    }

    /// <summary>The flame bombs: a disc fills in once its bomb has landed and its fuse burns.</summary>
    [WindowFact]
    public void ABombDiscFillsWhileItsFuseBurns()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var (boss, cam) = Arena(s, new Vector3(-5f, 0f, -9f));
            var at = boss.transform.position;
            var manager = SkillManager.Instance!;
            manager.StartCoroutine(manager.Routine(skillName.Alev, boss)!);
            var first = at + new Vector3(1.6f + 0.8f, 0f, -2.5f);
            for (int i = 0; i < 30; i++) s.Frame();
            var waiting = Redness(s.Shot(), cam, first);
            for (int i = 0; i < 70; i++) s.Frame();
            var shot = s.Shot();
            var burning = Redness(shot, cam, first);
            Keep(shot, "boss-bombs");

            Assert.True(burning > waiting + 0.1f, $"the disc did not fill while its fuse burned ({waiting} → {burning})");
        });
    }

    /// <summary>The game scene with the player beside the level's boss, which then stands still facing the camera.</summary>
    static (BossEnemy boss, Camera cam) Arena(WindowScene s, Vector3 playerOffset)
    {
        s.LoadGame();
        var player = EngineObject.FindObjectOfType<Player>()!;
        // The camera that draws: the lens under the main camera object.
        var cam = Camera.main!;
        for (int i = 0; i < 40; i++) s.Frame();
        var boss = EngineObject.FindObjectsOfType<BossEnemy>().Single(b => b.boss);
        // Still before the player comes: a boss already started would walk up to the player meanwhile.
        boss.CancelInvoke();
        boss.enabled = false;
        player.Root.position = boss.transform.position + playerOffset;
        for (int i = 0; i < 90; i++) s.Frame();
        boss.transform.rotation = VectorMath.Euler(0f, 180f, 0f);
        return (boss, cam);
    }

    /// <summary>How much redder than green and blue the picture is around a world point (0 to 1).</summary>
    static float Redness(Pixels shot, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        float sum = 0f;
        int n = 0;
        for (int dy = -12; dy <= 12; dy += 4)
            for (int dx = -12; dx <= 12; dx += 4)
            {
                var c = shot[(int)p.X + dx, (int)p.Y + dy];
                sum += MathF.Max(0f, c.r - MathF.Max(c.g, c.b)) / 255f;
                n++;
            }
        return sum / n;
    }

    /// <summary>Raw RGBA rows (width and height in the name) for looking at the picture afterwards.</summary>
    static void Keep(Pixels shot, string name)
    {
        var folder = Environment.GetEnvironmentVariable("BOSS_SHOT");
        if (string.IsNullOrEmpty(folder)) return;
        File.WriteAllBytes(Path.Combine(folder, $"{name}.{shot.width}x{shot.height}.rgba"), shot.Raw);
    }
}
