/*
 * Builds the whole game scene in one call, creating objects and handing them to the builders that
 * come after. The order carries the dependencies: the tables are read first, the HUD needs the
 * camera, the weapons and the map need the combat templates, and the player needs the HUD.
 * Economy, base, allies and magic come last because they take the HUD, the player, the zombie
 * areas or the table rows. One palette is shared by the HUD, templates, boss attacks, map and
 * player.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Audio;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Map;
using Deadstack.Game.Content.Templates;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Content;

/// <summary>
/// The game scene: light and camera, the HUD, the combat templates, the managers, the map with its zombie
/// areas and the level layout, and the player at home in the base.
/// </summary>
public static class GameScene
{
    /// <summary>Offset of the follow camera from the player (x is not used).</summary>
    public static readonly Vector3 FollowOffset = new(0f, 24f, -13f);
    /// <summary>
    /// Added to the followed position to give the point looked at, so the view runs from
    /// FollowOffset to here: (0, -24, 21), about 49 degrees below the horizontal.
    /// </summary>
    public static readonly Vector3 FollowLook = new(0f, 0f, 8f);

    public static void Build()
    {
        // Tables first: a bad one stops the scene here with a message naming the file and entry.
        var weaponRows = CombatTables.Weapons;
        var enemyTable = CombatTables.Enemies;
        var skillRows = Skills.SkillTable.Shipped;
        LayerMatrix.Apply();

        var rs = RenderSettings.current;
        rs.ambientSkyColor = new Color(0.55f, 0.57f, 0.62f);
        rs.backgroundColor = new Color(0.55f, 0.72f, 0.86f);
        rs.fog = false;
        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        sun.transform.rotation = VectorMath.Euler(55f, -35f, 0f);

        var camera = new GameObject("Main Camera") { tag = ProjectConstants.Tags.MainCamera };
        // The camera starts where following a player at HomePoint would put it, using the same two
        // offsets.
        camera.transform.position = Player.HomePoint + FollowOffset;
        camera.transform.LookAt(Player.HomePoint + FollowLook);
        camera.AddComponent<MainCamera>().time = 1f;
        CameraLens.Build(camera, fieldOfView: 55f);

        var paint = new Shapes.Palette();
        var ui = Hud.HudBuilder.Build(camera, paint);

        var templates = new CombatTemplates(paint, enemyTable);
        // Must run before the weapon loop asks for projectiles and muzzle effects and before the
        // map takes the zombie template.
        templates.BuildAll();

        var managers = new GameObject("Managers");
        managers.AddComponent<GameManager>().cam = camera;
        var levels = managers.AddComponent<LevelManager>();
        Templates.BossAttackTemplates.Build(managers, paint, skillRows);
        levels.levelCount = 1;
        var weaponList = managers.AddComponent<WeaponManager>();
        var shot = new AudioClip(SoundNames.Shot);
        var swing = new AudioClip(SoundNames.Hit);
        // Weapons are added in table order, and PlayerBuilder later gets the same rows. Kind and
        // pellets are not copied to the Weapon; here they can act only through the row given to
        // the templates and the choice of sound.
        foreach (var row in weaponRows)
            weaponList.weapons.Add(new Weapon
            {
                name = row.name,
                range = row.range,
                coolDown = row.coolDown,
                damage = row.damage,
                bullet = templates.ProjectileFor(row),
                muzzleEffect = templates.MuzzleFor(row),
                audio = row.kind == "Melee" ? swing : shot,
            });

        var map = new MapBuilder(paint);
        map.Build(templates.zombie);
        map.WireLevels(levels);
        ui.baseMap = map.baseMap;

        OffersContent.Build(ui, map);
        var player = PlayerBuilder.Build(ui, weaponRows, enemyTable, paint);
        // The level manager and the HUD's camera were made before the player, so they get their
        // reference to it only now.
        levels.player = player;
        ui.playerCam.GetComponent<MyCamera>()!.player = player.Root.gameObject;

        var (_, pads) = Base.EconomyContent.Build(ui, player, map.zombieAreas);
        // Index 0 needs the map to have made at least one zombie area, and the pads come from the
        // economy step just above.
        Base.BaseContent.Build(ui, player, map.zombieAreas[0], pads);
        Allies.AlliesContent.Build(ui, weaponRows, enemyTable);
        Skills.MagicContent.Build(ui, skillRows, player);
    }
}
