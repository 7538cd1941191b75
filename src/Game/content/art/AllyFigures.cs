/*
 * Builds friendly figures as a root node whose children each draw one merged box mesh in one
 * material. The builders share a path: make the root, hang four limbs at their pivots, lay torso,
 * head and trim over one another by small steps in size or depth, then return the root.
 * BoxMesh.Shared keeps the first mesh built under a key, so a key must stand for one fixed shape,
 * while colour comes from the caller's Palette. Puppet finds the limbs by name and turns them
 * about their pivots.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using static Deadstack.Game.Content.Art.Figures;
using static Deadstack.Game.Content.Art.Shapes;

namespace Deadstack.Game.Content.Art;

/// <summary>
/// The player's friends, in the figures' box style: the soldier in olive with a helmet and a bandolier, the
/// pet dog on four legs with a red collar, and villagers in straw hats and homespun shirts. Limbs turn at
/// their joints under the names the puppet moves ("Leg L/R", "Arm L/R"; a dog's front legs are its arms).
/// </summary>
public static class AllyFigures
{
    static readonly Color Olive = new(0.34f, 0.42f, 0.2f);
    static readonly Color OliveDark = new(0.24f, 0.3f, 0.14f);
    static readonly Color Khaki = new(0.46f, 0.44f, 0.3f);
    static readonly Color Leather = new(0.35f, 0.22f, 0.12f);
    static readonly Color Skin = new(0.93f, 0.74f, 0.58f);
    static readonly Color Straw = new(0.93f, 0.8f, 0.42f);

    /// <summary>
    /// The key must change with eyeGap: once a key is cached its builder is ignored, so a new gap
    /// under an old key would get the old mesh. Before scaling, the features span depth 0.265 to
    /// 0.285, just ahead of HeadSkin's front at 0.26.
    /// </summary>
    static Mesh Face(string key, float eyeGap) => BoxMesh.Shared(key, () => new BoxMesh()
        .Box(HeadCentre + new Vector3(-eyeGap, 0.05f, 0.275f) * U, new Vector3(0.08f, 0.1f, 0.02f) * U)
        .Box(HeadCentre + new Vector3(eyeGap, 0.05f, 0.275f) * U, new Vector3(0.08f, 0.1f, 0.02f) * U)
        .Box(HeadCentre + new Vector3(0f, -0.15f, 0.275f) * U, new Vector3(0.18f, 0.04f, 0.02f) * U));

    static Mesh HeadSkin => BoxMesh.Shared("Ally Head", () => new BoxMesh().Box(HeadCentre, new Vector3(0.54f, 0.56f, 0.52f) * U));

    /// <summary>The soldier: olive fatigues, a round-topped helmet, a dark vest with a leather bandolier.</summary>
    public static GameObject Soldier(Transform parent, Palette paint)
    {
        var body = Node("Body", parent);
        var t = body.transform;
        // Both legs draw one mesh that hangs below its pivot. Hip(-1f) gives (-0.28, 1.4, 0), and
        // the 1.4 long leg reaches the ground from there. Figures uses the same mesh, so resizing
        // it changes those bodies too.
        BoxMesh.Draw(t, "Leg L", Leg(false), paint[Khaki], Hip(-1f));
        BoxMesh.Draw(t, "Leg R", Leg(false), paint[Khaki], Hip(1f));
        // 0.78 repeats the width of the Fatigues box and must follow it. Before scaling, the pivot
        // lands at 0.39 + 0.12 = 0.51, so the 0.2 wide arm starts at 0.41, flush with the vest's
        // side.
        BoxMesh.Draw(t, "Arm L", Arm(false), paint[Olive], Shoulder(-1f, 0.78f));
        BoxMesh.Draw(t, "Arm R", Arm(false), paint[Olive], Shoulder(1f, 0.78f));
        BoxMesh.Draw(t, "Fatigues", BoxMesh.Shared("Soldier Fatigues", () => new BoxMesh()
            .Box(new Vector3(0f, 1.45f, 0f) * U, new Vector3(0.78f, 0.9f, 0.44f) * U)), paint[Olive]);
        BoxMesh.Draw(t, "Vest", BoxMesh.Shared("Soldier Vest", () => new BoxMesh()
            .Box(new Vector3(0f, 1.5f, 0.015f) * U, new Vector3(0.82f, 0.62f, 0.46f) * U)
            .Box(new Vector3(0f, 1.04f, 0f) * U, new Vector3(0.8f, 0.08f, 0.46f) * U)), paint[OliveDark]);
        // The strap turns 38 degrees about its own centre, across the chest. Its front at 0.26
        // clears the vest's at 0.245, and the pouch at 0.27 clears the strap.
        BoxMesh.Draw(t, "Bandolier", BoxMesh.Shared("Soldier Bandolier", () => new BoxMesh()
            .Box(new Vector3(0f, 1.5f, 0.245f) * U, new Vector3(0.12f, 0.95f, 0.03f) * U, new Vector3(0f, 0f, 38f))
            .Box(new Vector3(0.18f, 1.25f, 0.25f) * U, new Vector3(0.14f, 0.12f, 0.04f) * U)), paint[Leather]);
        BoxMesh.Draw(t, "Face", HeadSkin, paint[Skin]);
        BoxMesh.Draw(t, "Eyes", Face("Soldier Eyes", 0.12f), paint[Dark]);
        BoxMesh.Draw(t, "Helmet", BoxMesh.Shared("Soldier Helmet", () => new BoxMesh()
            .Box(HeadCentre + new Vector3(0f, 0.27f, -0.02f) * U, new Vector3(0.68f, 0.22f, 0.68f) * U)
            .Box(HeadCentre + new Vector3(0f, 0.41f, -0.02f) * U, new Vector3(0.5f, 0.1f, 0.5f) * U)
            .Box(HeadCentre + new Vector3(0f, 0.17f, 0.34f) * U, new Vector3(0.7f, 0.05f, 0.12f) * U)), paint[OliveDark]);
        return body;
    }

    /// <summary>The pet: a short-legged dog, tan with a darker back, floppy ears, a wagging-height tail and a red collar.</summary>
    public static GameObject Dog(Transform parent, Palette paint)
    {
        var tan = new Color(0.78f, 0.56f, 0.32f);
        var brown = new Color(0.5f, 0.32f, 0.18f);
        var body = Node("Body", parent);
        var t = body.transform;
        // The dog's sizes are not multiplied by U, so changing U leaves it alone. The paw's
        // underside lies 0.62 below the pivot, which sits at 0.66, so the paws end 0.04 above the
        // origin.
        var leg = BoxMesh.Shared("Dog Leg", () => new BoxMesh()
            .Box(new Vector3(0f, -0.3f, 0f), new Vector3(0.2f, 0.6f, 0.22f))
            .Box(new Vector3(0f, -0.58f, 0.05f), new Vector3(0.24f, 0.08f, 0.3f)));
        // Puppet swings an arm against the leg of its own side, so under these names the diagonal
        // pairs, such as Arm L and Leg R, step together as in a trot.
        BoxMesh.Draw(t, "Arm L", leg, paint[tan], new Vector3(-0.22f, 0.66f, 0.42f));
        BoxMesh.Draw(t, "Arm R", leg, paint[tan], new Vector3(0.22f, 0.66f, 0.42f));
        BoxMesh.Draw(t, "Leg L", leg, paint[tan], new Vector3(-0.22f, 0.66f, -0.42f));
        BoxMesh.Draw(t, "Leg R", leg, paint[tan], new Vector3(0.22f, 0.66f, -0.42f));
        BoxMesh.Draw(t, "Coat", BoxMesh.Shared("Dog Coat", () => new BoxMesh()
            .Box(new Vector3(0f, 0.85f, 0f), new Vector3(0.62f, 0.5f, 1.25f))
            .Box(new Vector3(0f, 1.3f, 0.72f), new Vector3(0.5f, 0.46f, 0.5f))
            .Box(new Vector3(0f, 1.2f, 1.06f), new Vector3(0.3f, 0.24f, 0.3f))), paint[tan]);
        // Back patch, ears and tail are one mesh, so the tail cannot move by itself without a node
        // of its own. The patch tops out at 1.13, just above the coat's 1.10.
        BoxMesh.Draw(t, "Patches", BoxMesh.Shared("Dog Patches", () => new BoxMesh()
            .Box(new Vector3(0f, 1.11f, -0.1f), new Vector3(0.5f, 0.04f, 0.8f))
            .Box(new Vector3(-0.27f, 1.36f, 0.66f), new Vector3(0.08f, 0.36f, 0.2f), new Vector3(0f, 0f, -12f))
            .Box(new Vector3(0.27f, 1.36f, 0.66f), new Vector3(0.08f, 0.36f, 0.2f), new Vector3(0f, 0f, 12f))
            .Box(new Vector3(0f, 1.12f, -0.72f), new Vector3(0.1f, 0.1f, 0.45f), new Vector3(-40f, 0f, 0f))), paint[brown]);
        BoxMesh.Draw(t, "Face", BoxMesh.Shared("Dog Face", () => new BoxMesh()
            .Box(new Vector3(-0.12f, 1.42f, 0.97f), new Vector3(0.07f, 0.07f, 0.02f))
            .Box(new Vector3(0.12f, 1.42f, 0.97f), new Vector3(0.07f, 0.07f, 0.02f))
            .Box(new Vector3(0f, 1.27f, 1.22f), new Vector3(0.12f, 0.09f, 0.03f))), paint[Dark]);
        BoxMesh.Draw(t, "Collar", BoxMesh.Shared("Dog Collar", () => new BoxMesh()
            .Box(new Vector3(0f, 1.08f, 0.6f), new Vector3(0.54f, 0.1f, 0.36f))), paint[new Color(0.85f, 0.15f, 0.15f)]);
        return body;
    }

    /// <summary>The shirt colours villagers wear, one per villager in turn.</summary>
    public static readonly Color[] VillagerShirts =
    [
        new(0.75f, 0.3f, 0.25f), new(0.3f, 0.5f, 0.75f), new(0.85f, 0.65f, 0.25f),
        new(0.45f, 0.65f, 0.35f), new(0.6f, 0.4f, 0.7f), new(0.9f, 0.9f, 0.85f),
    ];

    /// <summary>A villager: straw hat, a homespun shirt in the given colour, brown trousers.</summary>
    public static GameObject Villager(Transform parent, Palette paint, Color shirt, string name = "Body")
    {
        // The name is free to vary because Puppet knows a figure by its "Leg L" child; it drives
        // the first active one it finds.
        var body = Node(name, parent);
        var t = body.transform;
        var trousers = new Color(0.42f, 0.3f, 0.2f);
        BoxMesh.Draw(t, "Leg L", Leg(false), paint[trousers], Hip(-1f));
        BoxMesh.Draw(t, "Leg R", Leg(false), paint[trousers], Hip(1f));
        BoxMesh.Draw(t, "Arm L", Arm(false), paint[shirt], Shoulder(-1f, 0.7f));
        BoxMesh.Draw(t, "Arm R", Arm(false), paint[shirt], Shoulder(1f, 0.7f));
        // One mesh serves all shirt colours, as the material brings the colour. A size that varied
        // by villager would need its own key.
        BoxMesh.Draw(t, "Shirt", BoxMesh.Shared("Villager Shirt", () => new BoxMesh()
            .Box(new Vector3(0f, 1.45f, 0f) * U, new Vector3(0.7f, 0.9f, 0.4f) * U)), paint[shirt]);
        BoxMesh.Draw(t, "Face", HeadSkin, paint[Skin]);
        BoxMesh.Draw(t, "Eyes", Face("Villager Eyes", 0.11f), paint[Dark]);
        BoxMesh.Draw(t, "Hat", BoxMesh.Shared("Villager Hat", () => new BoxMesh()
            .Box(HeadCentre + new Vector3(0f, 0.3f, 0f) * U, new Vector3(1.0f, 0.05f, 1.0f) * U)
            .Box(HeadCentre + new Vector3(0f, 0.42f, 0f) * U, new Vector3(0.52f, 0.22f, 0.52f) * U)), paint[Straw]);
        // The belt is 0.02 wider and deeper than the shirt before scaling, so it shows by 0.01 on
        // each side.
        BoxMesh.Draw(t, "Belt", BoxMesh.Shared("Villager Belt", () => new BoxMesh()
            .Box(new Vector3(0f, 1.04f, 0f) * U, new Vector3(0.72f, 0.08f, 0.42f) * U)), paint[Leather]);
        return body;
    }
}
