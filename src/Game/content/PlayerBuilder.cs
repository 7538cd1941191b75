using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Audio;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Templates;
using static Deadstack.Game.Content.Art.Shapes;
using L = ProjectConstants.Layers;

namespace Deadstack.Game.Content;

/// <summary>
/// The player character: the moving root with the movement controller, and the model (first child) with the
/// player component, its trigger, the stack on the back, the muzzle, one weapon model per list entry in the
/// right hand, the slash effect and the two sensing volumes.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>Radius of the sensing volume that lists the enemies around the player.</summary>
    public const float SenseRadius = 22f;

    public static Player Build(UIActor ui, IReadOnlyList<WeaponRow> weapons, CombatTables.EnemyTable enemies, Palette paint)
    {
        var root = new GameObject("Player") { tag = ProjectConstants.Tags.Player, layer = L.Player };
        root.transform.position = Player.HomePoint;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.freezeRotation = true;
        var move = root.AddComponent<JoystickPlayerExample>();
        move.rb = body;
        move.variableJoystick = ui.joystick?.GetComponent<Joystick>();

        // The model and each sensing volume carry kinematic bodies of their own: the model turns to face
        // enemies, and a turning child collider of the root's body would have its shape rebuilt every step.
        var model = Node("Model", root.transform);
        model.layer = L.Player;
        Follower(model);
        model.AddComponent<Animator>();
        model.AddComponent<AudioSource>();
        model.AddComponent<Puppet>();
        var trigger = model.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.7f;
        trigger.height = Figures.Height;
        trigger.center = new Vector3(0f, Figures.Height / 2f, 0f);
        var player = model.AddComponent<Player>();

        // Child 0: the ragdoll's limb, still until death.
        var ragdoll = Node("Ragdoll", model.transform);
        var limb = Node("Torso Limb", ragdoll.transform, new Vector3(0f, 2f, 0f));
        limb.layer = L.Degilmez;
        limb.AddComponent<Rigidbody>().isKinematic = true;
        var limbBox = limb.AddComponent<BoxCollider>();
        limbBox.size = new Vector3(0.9f, 1.4f, 0.6f);
        limbBox.enabled = false;

        var figure = Figures.Player(model.transform, paint);
        Skins.AddPlayerSkins(model.transform, paint);

        var stack = StackZone(model.transform, enemies, paint);
        var muzzle = Node("Bullet Pos", model.transform, new Vector3(0.65f, 2.3f, 1.3f));
        var holder = WeaponHolder(figure, weapons, weapons.Count, paint);

        var slash = Node("Slash Effect", model.transform, new Vector3(0f, 1.8f, 1.4f));
        var ps = slash.AddComponent<ParticleSystem>();
        ps.burstCount = 24;
        ps.spreadAngle = 60f;
        ps.speed = 6f;
        ps.color = new Color(0.9f, 0.95f, 1f);
        ps.size = 0.25f;

        var sense = Node("My Area", model.transform);
        sense.layer = L.Player;
        Follower(sense);
        var senseSphere = sense.AddComponent<SphereCollider>();
        senseSphere.isTrigger = true;
        senseSphere.radius = SenseRadius;
        sense.AddComponent<MyArea>();

        var reach = Node("My Combat Area", model.transform, new Vector3(0f, 1.5f, 0f));
        reach.layer = L.Player;
        Follower(reach);
        var reachSphere = reach.AddComponent<SphereCollider>();
        reachSphere.isTrigger = true;
        reachSphere.radius = 0.01f;
        reachSphere.enabled = false;
        reach.AddComponent<MyCombatArea>();

        player.info = ui.info;
        player.cam = ui.mainCam;
        player.stackZone = stack;
        player.slashEffect = slash;
        player.bulletPos = muzzle;
        player.weapons = holder;
        player.maxHealth = player.health = player.lastHealth = 100f;
        WeaponPictures(holder.transform);
        return player;
    }

    /// <summary>The weapon pictures "Gun 1" … "Gun 10" the panels show, each drawn from the held model of the first weapon that shows it.</summary>
    static void WeaponPictures(Transform holder)
    {
        for (int n = 1; n <= 10; n++)
        {
            var name = "Gun " + n;
            if (Runtime.Current.resources.Contains(name)) continue;
            var icon = n - 1 < holder.childCount ? WeaponPicture.KeyOf(holder.GetChild(n - 1).gameObject) : "gun";
            Resources.Add(name, new Sprite(name, icon));
        }
    }

    /// <summary>The stack on a back: child 0 is the item template, one child per collectable named like it.</summary>
    internal static GameObject StackZone(Transform model, CombatTables.EnemyTable enemies, Palette paint)
    {
        var stack = Node("Stack Zone", model, new Vector3(0f, 2.2f, 0f));
        var item = Node("Stack Item", stack.transform, new Vector3(0f, 0f, -0.5f));
        foreach (var row in enemies.walkerBodies) Figures.HeadModel(item.transform, row, paint, false, Vector3.Zero, 0.6f).name = row.name;
        foreach (var row in enemies.skeletonBodies) Figures.HeadModel(item.transform, row, paint, true, Vector3.Zero, 0.6f).name = row.name;
        Templates.BossFigures.Heads(item.transform, paint, 0.75f);
        for (int i = 0; i < item.transform.childCount; i++) item.transform.GetChild(i).gameObject.SetActive(false);
        return stack;
    }

    /// <summary>The models of the first <paramref name="count"/> weapons in the figure's right hand, pointing along the raised arm.</summary>
    internal static GameObject WeaponHolder(GameObject figure, IReadOnlyList<WeaponRow> weapons, int count, Palette paint)
    {
        var arm = figure.transform.Find("Arm R")!;
        var holder = Node("Weapons", arm, Figures.RightHand);
        holder.transform.localRotation = VectorMath.Euler(90f, 0f, 0f);
        for (int i = 0; i < count && i < weapons.Count; i++) WeaponModels.Build(holder.transform, i, weapons[i], paint);
        return holder;
    }

    /// <summary>A kinematic body that only follows its transform.</summary>
    internal static void Follower(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
    }
}
