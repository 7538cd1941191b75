using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;
using static Deadstack.Game.Content.Art.Shapes;

namespace Deadstack.Game.Content.Base;

/// <summary>
/// The base's own furniture beyond the economy's stations: the tutorial's guide line, the penned
/// doctor's helper behind the base's first fence, the wardrobe and the shop.
/// </summary>
public static class BaseContent
{
    /// <summary>The doctor's pen, beside the doctor's pad on the base's west side; its gate faces east.</summary>
    public static readonly Vector3 DoctorPen = BaseLayout.Centre + new Vector3(-14f, 0f, -2f);

    static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
    static readonly Color Iron = new(0.25f, 0.25f, 0.28f);
    static readonly Color Guide = new(0.35f, 0.85f, 1f, 0.85f);

    /// <param name="firstArea">The map's first zombie area, where the tutorial sends a new player.</param>
    /// <param name="pads">The base's pads, where it brings the player back to.</param>
    public static void Build(UIActor ui, Player? player, ZombieManager firstArea, BaseLayout.Pads pads)
    {
        // The manager first, so the fences woken after it find it.
        var tutorial = new GameObject("Tutorial Manager").AddComponent<TutorialManager>();
        tutorial.player = player;
        var line = new GameObject("Guide Line");
        line.transform.SetParent(tutorial.transform, false);
        var lr = line.AddComponent<LineRenderer>();
        lr.color = Guide;
        lr.width = TutorialManager.LineWidth;
        line.SetActive(false);
        tutorial.lineRenderer = lr;

        if (!Preferences.HasKey("UpgradeLevel 0")) FirstSteps(tutorial, firstArea, pads);
        DoctorsPen();
        new GameObject("Base Upgrade").AddComponent<BaseUpgrade>();
        SkinContent.Build(ui);
        ShopContent.Build(ui);
    }

    /// <summary>
    /// A new game's first lesson, before anything else joins the queue: out to the first zombie area, back to
    /// sell the heads, then to the character station to spend the money.
    /// </summary>
    static void FirstSteps(TutorialManager tutorial, ZombieManager firstArea, BaseLayout.Pads pads)
    {
        tutorial.queue.Add(firstArea.gameObject);
        tutorial.headsArea = firstArea.gameObject;
        tutorial.queue.Add(pads.exchange);
        tutorial.queue.Add(pads.Station("Character Upgrade"));
    }

    /// <summary>
    /// The base's first fence: a pen whose gate (0), posts (1, 2), lock (3) and "HELP!" sign (4) are the
    /// fence's children, the helper's spot (5) holding the helper (0) and the ring under it (1). Once it is
    /// open the doctor's tent stands beside the pad.
    /// </summary>
    static void DoctorsPen()
    {
        var root = new GameObject("Doctor Pen").transform;
        const float half = 1.8f;
        var at = DoctorPen;
        Part(root, "Rail", PrimitiveType.Cube, at + new Vector3(-half, 0.8f, 0f), new Vector3(0.25f, 1.6f, half * 2f), new Material("Rail", Wood)).AddComponent<BoxCollider>();
        Part(root, "Rail", PrimitiveType.Cube, at + new Vector3(0f, 0.8f, half), new Vector3(half * 2f, 1.6f, 0.25f), new Material("Rail", Wood)).AddComponent<BoxCollider>();
        Part(root, "Rail", PrimitiveType.Cube, at + new Vector3(0f, 0.8f, -half), new Vector3(half * 2f, 1.6f, 0.25f), new Material("Rail", Wood)).AddComponent<BoxCollider>();

        var gateAt = at + new Vector3(half, 0f, 0f);
        var fenceGo = BaseLayout.Zone(root, "Doctor Fence", ProjectConstants.Tags.Fence, gateAt + new Vector3(1.5f, 0f, 0f), new Vector3(3f, 3f, 4f));
        var ft = fenceGo.transform;
        var hinge = Node("Gate", ft);
        hinge.transform.position = gateAt + new Vector3(0f, 0f, -half);
        Part(hinge.transform, "Plank", PrimitiveType.Cube, new Vector3(0f, 0.8f, half), new Vector3(0.2f, 1.4f, half * 2f), new Material("Gate", Wood))
            .AddComponent<BoxCollider>();
        Part(ft, "Post A", PrimitiveType.Cube, Local(ft, gateAt + new Vector3(0f, 1f, -half)), new Vector3(0.35f, 2f, 0.35f), new Material("Post", Iron));
        Part(ft, "Post B", PrimitiveType.Cube, Local(ft, gateAt + new Vector3(0f, 1f, half)), new Vector3(0.35f, 2f, 0.35f), new Material("Post", Iron));
        Part(ft, "Lock", PrimitiveType.Cube, Local(ft, gateAt + new Vector3(0.2f, 1f, 0f)), new Vector3(0.25f, 0.35f, 0.35f), new Material("Lock", Iron));
        var help = Node("Help Sign", ft, Local(ft, at + new Vector3(0f, 3.2f, 0f)));
        var text = help.AddComponent<TextMesh>();
        text.text = "HELP!";
        text.characterSize = 0.7f;
        text.color = new Color(1f, 0.9f, 0.3f);

        var spot = Node("Helper Spot", ft, Local(ft, at));
        var helper = Node("Helper", spot.transform);
        Part(helper.transform, "Body", PrimitiveType.Capsule, new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.9f, 0.7f), new Material("Coat", new Color(0.95f, 0.95f, 0.95f)));
        Part(helper.transform, "Head", PrimitiveType.Sphere, new Vector3(0f, 2.05f, 0f), new Vector3(0.55f), new Material("Skin", new Color(0.95f, 0.8f, 0.65f)));
        Part(helper.transform, "Cross", PrimitiveType.Cube, new Vector3(0f, 1.2f, 0.36f), new Vector3(0.3f, 0.1f, 0.05f), new Material("Red", new Color(0.85f, 0.15f, 0.15f)));
        // A villager's logic, so the fence releases the helper like the others; the figure has no limbs to swing.
        Allies.AlliesContent.Brain(helper, limbs: false);
        Part(spot.transform, "Ring", PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(2.2f, 0.04f, 2.2f), new Material("Ring", new Color(1f, 0.85f, 0.3f)));

        // What the gate gives access to: the doctor's tent, up once the helper is out.
        var tent = Node("Doctor", root, at + new Vector3(0f, 0f, 0f));
        Part(tent.transform, "Tent", PrimitiveType.Cube, new Vector3(0f, 1.1f, -4f), new Vector3(3f, 2.2f, 2.4f), new Material("Tent", new Color(0.92f, 0.92f, 0.95f)));
        Part(tent.transform, "Cross", PrimitiveType.Cube, new Vector3(0f, 1.5f, -2.75f), new Vector3(1f, 0.3f, 0.05f), new Material("Red", new Color(0.85f, 0.15f, 0.15f)));
        Part(tent.transform, "Cross Up", PrimitiveType.Cube, new Vector3(0f, 1.5f, -2.75f), new Vector3(0.3f, 1f, 0.05f), new Material("Red", new Color(0.85f, 0.15f, 0.15f)));
        tent.SetActive(false);

        var fence = fenceGo.AddComponent<Fence>();
        fence.openingObject = tent;
        fence.companion = helper;
        fence.area = spot;
    }

    static Vector3 Local(Transform parent, Vector3 world) => world - parent.position;
}
