using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Audio;
using Deadstack.Engine.Navigation;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Base;
using Deadstack.Game.Content.Templates;
using Deadstack.Game.Progression;
using static Deadstack.Game.Content.Art.Shapes;
using L = ProjectConstants.Layers;

namespace Deadstack.Game.Content.Allies;

/// <summary>
/// The player's friends in the game scene: the soldier waiting under the registry's <c>ai</c> object until
/// he is hired, the pet under <c>dog</c> until it is bought, the villagers in the pens and their homes on
/// the base's south side, and the villager manager with the ones who stroll about the base.
/// </summary>
public static class AlliesContent
{
    /// <summary>One material per colour for every friend of the runtime.</summary>
    static Palette paint => palettes.Value;

    static readonly PerRuntime<Palette> palettes = new(() => new());

    /// <summary>Where the freed villagers live: a row along the base's south side, clear of the stations.</summary>
    public static readonly Vector3[] Homes =
    [
        BaseLayout.Centre + new Vector3(-15f, 0f, -11.5f), BaseLayout.Centre + new Vector3(-9.5f, 0f, -11.5f),
        BaseLayout.Centre + new Vector3(-3.5f, 0f, -11.5f), BaseLayout.Centre + new Vector3(3.5f, 0f, -11.5f),
        BaseLayout.Centre + new Vector3(9.5f, 0f, -11.5f), BaseLayout.Centre + new Vector3(15f, 0f, -11.5f),
    ];

    public const float VillagerSpeed = 4.5f;

    public static void Build(UIActor ui, IReadOnlyList<WeaponRow> weapons, CombatTables.EnemyTable enemies)
    {
        // Hidden beside the base until bought, among the scene markers just before the trader.
        var trader = ui.trader.transform;
        ui.ai = BuildSoldier(HiddenRoot(trader, "AI", BaseLayout.Centre + new Vector3(3f, 0f, 0f)), weapons, enemies);
        ui.dog = BuildPet(HiddenRoot(trader, "Dog", BaseLayout.Centre + new Vector3(-3f, 0f, 0f)));

        var manager = new GameObject("Companion Manager").AddComponent<CompanionManager>();
        // From the second level on, one more villager strolls about the base with every level.
        for (int i = 0; i < 3; i++)
            manager.companions.Add(new Companions { companion = VillagerTemplate(i), level = i + 2 });
    }

    static GameObject HiddenRoot(Transform before, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(before.parent, false);
        go.transform.SetSiblingIndex(before.GetSiblingIndex());
        go.transform.localPosition = at;
        go.SetActive(false);
        return go;
    }

    // ---- the soldier ----

    /// <summary>
    /// Under the moving root (agent, kinematic body): the soldier (0) with his trigger, his figure (0), the
    /// anchor that stays at the world origin (1), his stack, muzzle and one weapon model per level in the right
    /// hand; and the upgrade flash (1).
    /// </summary>
    static GameObject BuildSoldier(GameObject root, IReadOnlyList<WeaponRow> weapons, CombatTables.EnemyTable enemies)
    {
        root.layer = L.Character;
        PlayerBuilder.Follower(root);
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 10f;
        agent.acceleration = 30f;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = 1.5f;
        agent.radius = 0.5f;

        var model = Node("Soldier", root.transform);
        model.layer = L.Character;
        PlayerBuilder.Follower(model);
        model.AddComponent<Animator>();
        model.AddComponent<AudioSource>();
        Quiet(model.AddComponent<Puppet>());
        var trigger = model.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.8f;
        trigger.height = Figures.Height;
        trigger.center = new Vector3(0f, Figures.Height / 2f, 0f);
        var soldier = model.AddComponent<AI>();

        var figure = AllyFigures.Soldier(model.transform, paint);
        Node("Anchor", model.transform);

        var stack = PlayerBuilder.StackZone(model.transform, enemies, paint);
        var muzzle = Node("Bullet Pos", model.transform, new Vector3(0.65f, 2.3f, 1.3f));
        var holder = PlayerBuilder.WeaponHolder(figure, weapons, UpgradeManager.CompanionMaxLevel, paint);

        var flash = Node("Upgrade Flash", root.transform, new Vector3(0f, 1.5f, 0f));
        var ps = flash.AddComponent<ParticleSystem>();
        ps.burstCount = 30;
        ps.speed = 5f;
        ps.size = 0.3f;
        ps.color = new Color(1f, 0.85f, 0.3f);

        soldier.stackZone = stack;
        soldier.bulletPos = muzzle;
        soldier.weapons = holder;
        soldier.weaponCount = 1;
        soldier.maxStackCount = 5;
        return root;
    }

    /// <summary>Friends come and go without drawing from the fights' random numbers.</summary>
    static Puppet Quiet(Puppet puppet)
    {
        puppet.lookOffset = quietOffset = (quietOffset + 7) % 30;
        return puppet;
    }

    static int quietOffset { get => quietOffsets.Value; set => quietOffsets.Value = value; }

    static readonly PerRuntime<int> quietOffsets = new();

    // ---- the pet ----

    static GameObject BuildPet(GameObject dog)
    {
        dog.layer = L.Character;
        PlayerBuilder.Follower(dog);
        var agent = dog.AddComponent<NavAgent>();
        agent.speed = 10f;
        agent.acceleration = 30f;
        agent.stoppingDistance = 0.5f;
        agent.radius = 0.4f;
        // It faces the player itself.
        agent.updateRotation = false;
        dog.AddComponent<Animator>();
        Quiet(dog.AddComponent<Puppet>()).stride = 3f;
        dog.AddComponent<AnimalAI>();
        AllyFigures.Dog(dog.transform, paint);
        return dog;
    }

    // ---- villagers ----

    /// <summary>What makes a figure a villager: an agent, an animator the puppet reads and the villager's logic.</summary>
    internal static Companion Brain(GameObject go, bool limbs = true)
    {
        var agent = go.AddComponent<NavAgent>();
        agent.speed = VillagerSpeed;
        agent.acceleration = 20f;
        agent.angularSpeed = 540f;
        agent.radius = 0.4f;
        go.AddComponent<Animator>();
        if (limbs) Quiet(go.AddComponent<Puppet>());
        return go.AddComponent<Companion>();
    }

    /// <summary>A villager standing on a pen's spot, as child 0 of it; the spot's child 1 is the ring under it.</summary>
    public static GameObject PennedVillager(Transform spot, int index)
    {
        var villager = Node("Villager", spot);
        AllyFigures.Villager(villager.transform, paint, Shirt(index));
        Brain(villager);
        Part(spot, "Ring", PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(2.2f, 0.04f, 2.2f), paint[new Color(1f, 0.85f, 0.3f)]);
        return villager;
    }

    /// <summary>
    /// A freed villager's home on the base's south side: the spot it walks to, and the villager who then
    /// strolls about the base (switched on when it arrives).
    /// </summary>
    public static (GameObject home, GameObject stroller) Home(Transform homesRoot, int index)
    {
        var at = Homes[index % Homes.Length];
        var home = Node("Home " + (index + 1), homesRoot, at);
        // A bedroll by a little tent marks the place.
        Part(home.transform, "Tent", PrimitiveType.Cube, new Vector3(0f, 0.7f, -1.8f), new Vector3(2f, 1.4f, 1.4f), paint[Shirt(index)]);
        Part(home.transform, "Roof", PrimitiveType.Cube, new Vector3(0f, 1.5f, -1.8f), new Vector3(1.5f, 0.35f, 1.5f), paint[Darker(Shirt(index), 0.7f)]);
        Part(home.transform, "Bedroll", PrimitiveType.Cube, new Vector3(0f, 0.05f, -0.3f), new Vector3(0.9f, 0.1f, 1.8f), paint[new Color(0.55f, 0.45f, 0.35f)]);

        var stroller = new GameObject("Villager " + (index + 1));
        stroller.transform.SetParent(homesRoot, false);
        stroller.transform.position = at;
        AllyFigures.Villager(stroller.transform, paint, Shirt(index));
        Brain(stroller).go = true;
        stroller.SetActive(false);
        return (home, stroller);
    }

    static GameObject VillagerTemplate(int index)
    {
        var t = GameObject.CreateTemplate("Villager Template " + (index + 1));
        AllyFigures.Villager(t.transform, paint, Shirt(AllyFigures.VillagerShirts.Length - 1 - index));
        Brain(t);
        return t;
    }

    static Color Shirt(int index) => AllyFigures.VillagerShirts[index % AllyFigures.VillagerShirts.Length];
}
