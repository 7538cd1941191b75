/*
 * Runs the player's frame-by-frame rules in a GameWorld: keys turning into portals, the trip to
 * the bonus level, the blinking health bar, damage numbers and skill casts. The tests write
 * straight to the player's fields and let the game step, so a rule is seen through what the next
 * frames make of those values. Each test builds its own world.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Tests.Support;

namespace Deadstack.Game.Tests.Players;

public class PlayerLoopTests
{
    [Fact]
    public void TheThirdKeyOpensAPortalAndThreeMoreReplaceIt()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.player.myItems.key = 3f;
        w.Step();
        var first = w.player.portal;
        Assert.NotNull(first);
        Assert.Equal(0f, w.player.myItems.key);
        Assert.Equal(2f, first!.transform.position.Y);
        // The portal hangs at height 2, so the height is dropped to measure the distance along the
        // ground.
        var flat = first.transform.position with { Y = 0f };
        Assert.InRange(Vector3.Distance(flat, w.root.position), 0f, 7.5f);

        w.player.myItems.key = 3f;
        w.Step(2);
        // Only one portal stands at a time: the second set of keys removes the first and puts a
        // new object in its place.
        Assert.False(EngineObject.Exists(first));
        Assert.True(EngineObject.Exists(w.player.portal));
        Assert.NotSame(first, w.player.portal);
    }

    [Fact]
    public void WalkingIntoThePortalTakesThePlayerToTheBonusLevel()
    {
        using var w = new GameWorld(emptyAreas: true);
        w.player.myItems.key = 3f;
        w.Step();
        var portal = w.player.portal!;
        // Puts the player on the ground under the portal, which is enough to enter it.
        w.Place(portal.transform.position with { Y = 0f });
        w.Step();
        Assert.False(EngineObject.Exists(portal));
        var bonus = w.levels.bonusLevel;
        Assert.NotNull(bonus);
        Assert.True(bonus!.activeInHierarchy);
        Assert.Equal(Deadstack.Game.Characters.Player.HomePoint, w.root.position);
        Assert.True(w.ui.swipeScreen.activeSelf);
        Assert.False(w.ui.baseMap.activeSelf);
        // The level left behind is switched off, while the bonus level is switched on.
        Assert.False(w.levels.lastLevel!.activeSelf);
        Assert.False(w.ui.joystick.activeSelf);

        // The fade runs and the stick no longer moves the player there.
        Assert.True(w.WaitUntil(() => !w.ui.levelGecis.gameObject.activeSelf, 5f));
        w.Hold(Key.W);
        w.Wait(0.5f);
        Assert.Equal(Deadstack.Game.Characters.Player.HomePoint, w.root.position);
    }

    [Fact]
    public void TheHealthBarBlinksBelowAQuarterOfTheMaximum()
    {
        using var w = new GameWorld(emptyAreas: true);
        // Both values are set together, as a gap between health and lastHealth would count as
        // damage taken.
        w.player.health = w.player.lastHealth = 20f;
        var seen = new List<float>();
        // The blink is judged by the lowest and highest alpha over 150 frames, so its phase at any
        // one frame does not matter.
        for (int i = 0; i < 150; i++)
        {
            w.Step();
            seen.Add(w.ui.healthbar.color.a);
        }
        Assert.True(seen.Min() < 0.1f && seen.Max() > 0.9f, $"alpha {seen.Min()}..{seen.Max()}");
        w.player.health = w.player.lastHealth = 60f;
        w.Step();
        Assert.Equal(1f, w.ui.healthbar.color.a);
    }

    [Fact]
    public void LostHealthShowsOneNumberAboveThePlayer()
    {
        using var w = new GameWorld(emptyAreas: true);
        // Only health is lowered, so the gap to lastHealth is the loss. The number shown is cut to
        // 12, not rounded to 13, while the run statistics keep the full 12.7.
        w.player.health -= 12.7f;
        w.Step();
        // Counts only active texts whose parent is named "Info", so other texts in the scene do
        // not disturb the single match.
        var numbers = EngineObject.FindObjectsOfType<Deadstack.Engine.Rendering.TextMesh>()
            .Where(t => t.gameObject.activeInHierarchy && t.transform.parent?.gameObject.name == "Info").ToList();
        Assert.Equal("12", Assert.Single(numbers).text);
        Assert.Equal(w.player.health, w.player.lastHealth);
        Assert.Equal(12.7f, RunStats.Current!.damageTaken, 4);
    }

    /// <summary>
    /// A slot holding 10 counts as empty, so the first row has no skill and the second has one in
    /// its middle slot.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 10, 10 }, false)]
    [InlineData(new[] { 10, 2, 10 }, true)]
    public void ASkillIsCastEveryFiveSecondsOnlyWhenASlotIsFilled(int[] slots, bool casts)
    {
        using var w = new GameWorld(emptyAreas: true);
        w.player.skills = slots;
        // Without a weapon, gunfire cannot kill the zombie before a skill is due.
        w.player.myWeapon = null;
        w.Place(new Vector3(0f, 0f, 10f));
        w.Spawn<Enemy>("Zombie", new Vector3(0f, 0f, 16f), w.Area("Area 1"));
        w.Wait(1f);
        // A cast sets the cooldown to about 5 s, so at least about 4 s remain after this one
        // second. A value above 3.5 therefore shows that a cast took place.
        Assert.Equal(casts, w.player.skillCooldown > 3.5f);
    }
}
