/*
 * Checks the HUD that HudBuilder.Build makes, first as an object graph and then as pixels. The
 * plain facts build it in a bare Runtime and look at references, visibility and layout rectangles,
 * with no window needed. The window facts run on the window thread, draw a frame in a WindowScene
 * and sample the shot at places worked out from the elements' own rectangles. Build also sets
 * UIActor.Instance, which is shared state, so the class sits in the shared window collection.
 */
using System.Numerics;
using System.Reflection;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Content.Hud;

namespace Deadstack.Desktop.Tests;

[Collection(SharedWindow.Name)]
public class HudTests
{
    /// <summary>
    /// Reflection picks up a newly added public field by itself. DeclaredOnly leaves out what
    /// UIActor inherits, and static members such as Instance are not instance fields, so neither
    /// reaches the checks.
    /// </summary>
    static FieldInfo[] References() =>
        typeof(UIActor).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);

    /// <summary>
    /// Brings a reference down to its GameObject, so one set of checks serves fields typed as
    /// objects and fields typed as components. Any other type throws, which is why sprites and
    /// image lists must be dealt with before this is called.
    /// </summary>
    static GameObject ObjectOf(object value) => value switch
    {
        GameObject go => go,
        Component c => c.gameObject,
        _ => throw new InvalidOperationException($"{value} is not in the scene"),
    };

    [Fact]
    public void EveryReferencePointsAtALiveObjectOfItsKind()
    {
        Log.toConsole = false;
        using var rt = new Runtime();
        var ui = HudBuilder.Build();
        Assert.Same(ui, UIActor.Instance);
        // The soldier and the pet the registry points at are built whole by the allies' content.
        Deadstack.Game.Content.Allies.AlliesContent.Build(ui, Deadstack.Game.Content.CombatTables.Weapons, Deadstack.Game.Content.CombatTables.Enemies);
        // The base map it points at is the map's own, handed over once the map is built.
        var map = new Deadstack.Game.Content.Map.MapBuilder(new Deadstack.Game.Content.Art.Shapes.Palette());
        map.Build(GameObject.CreateTemplate("Zombie"));
        // This has to happen before the fields are read, since baseMap is one of the references
        // checked for null.
        ui.baseMap = map.baseMap;

        var fields = References();
        // The exact count makes adding or removing a field on UIActor a deliberate step: this
        // number has to change with it.
        Assert.Equal(131, fields.Length);
        foreach (var f in fields)
        {
            var value = f.GetValue(ui);
            Assert.True(value is not null, $"{f.Name} is not set");
            // A sprite is an asset with no GameObject behind it, so a non-empty icon name is what
            // can be checked.
            if (value is Sprite sprite) { Assert.False(string.IsNullOrEmpty(sprite.icon)); continue; }
            if (value is List<Image> list)
            {
                Assert.NotEmpty(list);
                foreach (var img in list) Assert.True(EngineObject.Exists(img), $"{f.Name} holds a dead image");
                continue;
            }
            var go = ObjectOf(value!);
            Assert.True(EngineObject.Exists(go), $"{f.Name} is destroyed");
            // A template exists without being part of the scene, so being alive is not enough for
            // a reference the game will show or move.
            Assert.False(go.isTemplate, $"{f.Name} is outside the scene");
            // Kinds by name: bars are filled images, buttons are clickable.
            if (f.Name.EndsWith("bar", StringComparison.OrdinalIgnoreCase) || f.Name.EndsWith("LevelImage", StringComparison.Ordinal) || f.Name is "deadPanelTimer" or "keys")
                Assert.Equal(ImageType.Filled, Assert.IsType<Image>(value).type);
            if (f.Name.EndsWith("Button", StringComparison.Ordinal) || f.Name.EndsWith("ButtonRW", StringComparison.Ordinal))
                Assert.NotNull(go.GetComponent<Button>());
            // Only panels held as GameObject are tested here; a missing RectTransform means the
            // object was built as a world object.
            if (f.Name.EndsWith("Panel", StringComparison.Ordinal) && f.FieldType == typeof(GameObject) && go.GetComponent<RectTransform>() is null)
                Assert.Fail($"{f.Name} is not on the canvas");
        }
        // Station buttons: caption, coin and price, then the lock sign that shows only while gated.
        Assert.Equal(4, ui.wpButton.transform.childCount);
        Assert.False(ui.wpButton.transform.GetChild(3).gameObject.activeSelf);
        // The child order is part of the contract: index 2 must be the very object the registry
        // knows as the price text, and index 3 the lock.
        Assert.Same(ui.wpUpgradeCostText.gameObject, ui.wpButton.transform.GetChild(2).gameObject);
        foreach (var name in new[] { "Base", "Damage", "Head", "Storage" })
            Assert.NotNull(ui.mainPanel.transform.Find(name)?.GetComponent<Button>());
        Assert.True(ui.info.transform.GetChild(0).GetComponent<TextMesh>() is not null);
        Assert.NotNull(ui.joystick.GetComponent<Joystick>());
    }

    [Fact]
    public void PanelsWaitHiddenAndTheHudFitsTheScreenWithoutOverlap()
    {
        Log.toConsole = false;
        using var rt = new Runtime();
        var ui = HudBuilder.Build();
        foreach (var hidden in new[] { ui.deadPanel, ui.characterUpgradePanel, ui.utilityUpgradePanel, ui.wpUpgradePanel, ui.skillsPanel,
                     ui.petUpgradePanel, ui.companionUpgradePanel, ui.doctorPanel, ui.traderPanel, ui.exchange3xPanel, ui.spinWinPanel,
                     ui.bossPanel, ui.swipeScreen, ui.levelGecis.gameObject, ui.timeBar.gameObject, ui.lockImage.gameObject, ui.maxStackText,
                     ui.tiers.gameObject, ui.spinButton, ui.gunPanel, ui.portal, ui.info, ui.rocketExplosion, ui.bonuslevel })
            Assert.False(hidden.activeInHierarchy, $"{hidden.name} shows before it is used");
        foreach (var shown in new[] { ui.inGamePanel, ui.joystickPanel, ui.joystick, ui.healthbar.gameObject, ui.cooldownbar.gameObject,
                     ui.moneyText.gameObject, ui.headsText.gameObject, ui.maxStackBar.gameObject, ui.keyPanel, ui.playerCam })
            Assert.True(shown.activeInHierarchy, $"{shown.name} is hidden");

        // Two 16:9 sizes and one 4:3 size, so both a change of scale and a change of shape are
        // covered.
        foreach (var screen in new[] { new Vector2(1280, 720), new Vector2(1920, 1080), new Vector2(1024, 768) })
        {
            rt.input.screenSize = screen;
            // Rectangles are worked out by Layout, so they must be read after it and again for
            // each screen size.
            rt.ui.Layout(screen);
            var canvas = ui.GetComponent<Canvas>()!;
            UiRect[] hud =
            [
                ui.healthbar.transform.parent!.GetComponent<RectTransform>()!.rect,
                ui.moneyText.transform.parent!.GetComponent<RectTransform>()!.rect,
                ui.headsText.transform.parent!.GetComponent<RectTransform>()!.rect,
                ui.keyPanel.GetComponent<RectTransform>()!.rect,
            ];
            for (int i = 0; i < hud.Length; i++)
            {
                var r = hud[i];
                Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= canvas.rect.width && r.y + r.height <= canvas.rect.height, $"{r} off a {screen} screen");
                // Starting at i + 1 compares each pair once and never a widget with itself; four
                // widgets make six pairs.
                for (int j = i + 1; j < hud.Length; j++)
                {
                    var o = hud[j];
                    // Strict comparisons let widgets touch. With r from 0 to 100 and o from 100 to
                    // 200 across, 100 < 100 fails, so this is no overlap.
                    bool overlap = r.x < o.x + o.width && o.x < r.x + r.width && r.y < o.y + o.height && o.y < r.y + r.height;
                    Assert.False(overlap, $"{r} overlaps {o} on {screen}");
                }
            }
        }
    }

    [WindowFact]
    public void GameScreenShowsTheHudBarsAndCounters()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Engine.Rendering.Camera>();
            var ui = HudBuilder.Build(cam);
            ui.healthbar.fillAmount = 0.5f;
            ui.moneyText.text = "1234";
            ui.timeBar.gameObject.SetActive(true);
            ui.timeBar.fillAmount = 0.25f;
            // The values are set before this frame because the shot and the rectangles below must
            // show them.
            s.Frame();
            var shot = s.Shot();
            var health = ui.healthbar.GetComponent<RectTransform>()!.rect;
            int y = (int)health.center.Y;
            var red = new Rgba(235, 56, 69, 255);
            // At half fill the bar is red from its left edge to 0.5 of its width. Samples at 0.25
            // and 0.75 stay well clear of that edge, so smoothing or rounding there cannot decide
            // the result.
            Assert.True(shot[(int)(health.x + health.width * 0.25f), y].Near(red), $"health left {shot[(int)(health.x + health.width * 0.25f), y]}");
            Assert.False(shot[(int)(health.x + health.width * 0.75f), y].Near(red), "health right half");
            var money = ui.moneyText.GetComponent<RectTransform>()!.rect;
            int white = 0;
            for (int py = (int)money.y; py < money.y + money.height; py++)
                for (int px = (int)money.x; px < money.x + money.width; px++)
                    if (shot[px, py].Near(new Rgba(255, 255, 255, 255), 30)) white++;
            Assert.True(white > 150, $"money label pixels {white}");
            // A quarter of the ring, clockwise from the top: the upper right is green, the upper left is not.
            var ring = ui.timeBar.GetComponent<RectTransform>()!.rect;
            var green = new Rgba(89, 242, 115, 255);
            // The point (0.8, 0.2) lies 0.3 right of and 0.3 above the centre, 45 degrees
            // clockwise from the top and so inside the filled 0 to 90. Its mirror at (0.2, 0.2)
            // lies at 315 degrees, outside it.
            Assert.True(shot[(int)(ring.x + ring.width * 0.8f), (int)(ring.y + ring.height * 0.2f)].Near(green, 40));
            Assert.False(shot[(int)(ring.x + ring.width * 0.2f), (int)(ring.y + ring.height * 0.2f)].Near(green, 40));
            // The ring's picture leaves its middle open.
            Assert.False(shot[(int)(ring.x + ring.width * 0.55f), (int)(ring.y + ring.height * 0.45f)].Near(green, 40));
        });
    }

    [WindowFact]
    public void LoadingScreenShowsTheNameAndProgress()
    {
        WindowThread.Run(() =>
        {
            using var s = new WindowScene();
            var screen = LoadingScreen.Build();
            screen.progress = 0.5f;
            s.Frame();
            var shot = s.Shot();
            var bar = screen.bar.GetComponent<RectTransform>()!.rect;
            var red = new Rgba(242, 77, 77, 255);
            // Progress 0.5 ends the red at the middle, so 0.3 must be red and 0.7 must not.
            Assert.True(shot[(int)(bar.x + bar.width * 0.3f), (int)bar.center.Y].Near(red));
            Assert.False(shot[(int)(bar.x + bar.width * 0.7f), (int)bar.center.Y].Near(red));
            var title = screen.title.GetComponent<RectTransform>()!.rect;
            int n = 0;
            for (int py = (int)title.y; py < title.y + title.height; py++)
                for (int px = (int)title.x; px < title.x + title.width; px++)
                    if (shot[px, py].Near(red, 30)) n++;
            Assert.True(n > 2000, $"title pixels {n}");
        });
    }
}
