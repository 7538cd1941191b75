using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using static Deadstack.Game.Content.Art.Shapes;

namespace Deadstack.Game.Content.Art;

/// <summary>
/// Low-poly people from boxes, about 3.6 units tall with their feet at the origin: walkers that differ by
/// clothes and build, bony archers, the player, and the heads that show which body they came from. Each
/// colour of a figure is one merged mesh, and each limb is one object turning at its joint, so a figure is a
/// handful of objects however many boxes it has.
/// </summary>
public static class Figures
{
    internal const float U = 1.4f;
    internal static readonly Color Dark = new(0.08f, 0.06f, 0.06f);
    static readonly Color Wound = new(0.36f, 0.05f, 0.05f);

    static float Width(string build) => build == "stocky" ? 0.95f : build == "lean" ? 0.62f : 0.75f;

    internal static Vector3 Hip(float side) => new Vector3(0.2f * side, 1.0f, 0f) * U;
    internal static Vector3 Shoulder(float side, float width) => new Vector3((width / 2f + 0.12f) * side, 1.85f, 0f) * U;
    internal static readonly Vector3 HeadCentre = new Vector3(0f, 2.2f, 0f) * U;

    // Limbs hang from their joint: the mesh lies below the pivot.
    internal static Mesh Leg(bool bones) => BoxMesh.Shared(bones ? "Leg Bone" : "Leg", () => new BoxMesh()
        .Box(new Vector3(0f, -0.5f, 0f) * U, new Vector3(bones ? 0.13f : 0.28f, 1.0f, bones ? 0.14f : 0.3f) * U)
        .Box(new Vector3(0f, -0.94f, 0.06f) * U, new Vector3(0.3f, 0.14f, 0.42f) * U));

    internal static Mesh Arm(bool bones) => BoxMesh.Shared(bones ? "Arm Bone" : "Arm", () => new BoxMesh()
        .Box(new Vector3(0f, -0.38f, 0f) * U, new Vector3(bones ? 0.1f : 0.2f, 0.78f, bones ? 0.1f : 0.2f) * U)
        .Box(new Vector3(0f, -0.84f, 0f) * U, new Vector3(0.18f, 0.18f, 0.18f) * U));

    /// <summary>Torso and headgear in the shirt's colour.</summary>
    static Mesh Cloth(string build, bool bones) => BoxMesh.Shared("Cloth " + build + (bones ? " bones" : ""), () =>
    {
        var b = new BoxMesh();
        float w = Width(build);
        if (bones)
        {
            b.Box(new Vector3(0f, 1.45f, 0f) * U, new Vector3(0.16f, 0.9f, 0.16f) * U);
            for (int i = 0; i < 4; i++) b.Box(new Vector3(0f, 1.15f + i * 0.2f, 0.02f) * U, new Vector3(w * 0.9f, 0.08f, 0.36f) * U);
        }
        else b.Box(new Vector3(0f, 1.45f, 0f) * U, new Vector3(w, 0.9f, 0.42f) * U);
        var h = HeadCentre;
        switch (build)
        {
            case "hat":
                b.Box(h + new Vector3(0f, 0.3f, 0f) * U, new Vector3(0.85f, 0.04f, 0.85f) * U);
                b.Box(h + new Vector3(0f, 0.42f, 0f) * U, new Vector3(0.5f, 0.2f, 0.5f) * U);
                break;
            case "hood":
                b.Box(h + new Vector3(0f, 0.08f, -0.05f) * U, new Vector3(0.64f, 0.66f, 0.56f) * U);
                break;
        }
        return b;
    });

    static Mesh Skin(string build) => BoxMesh.Shared("Skin " + build, () =>
    {
        var b = new BoxMesh().Box(HeadCentre, new Vector3(0.56f, 0.56f, 0.54f) * U);
        if (build == "stocky") b.Box(HeadCentre + new Vector3(0f, -0.24f, 0.05f) * U, new Vector3(0.6f, 0.14f, 0.5f) * U);
        return b;
    });

    static Mesh Helmet => BoxMesh.Shared("Helmet", () => new BoxMesh()
        .Box(HeadCentre + new Vector3(0f, 0.26f, 0f) * U, new Vector3(0.66f, 0.2f, 0.66f) * U)
        .Box(HeadCentre + new Vector3(0f, 0.16f, 0.3f) * U, new Vector3(0.66f, 0.05f, 0.16f) * U));

    /// <summary>Eyes, mouth and the stain or rib shadows, in one dark colour.</summary>
    static Mesh Marks(bool bones) => BoxMesh.Shared(bones ? "Marks Bone" : "Marks", () =>
    {
        var b = new BoxMesh();
        float eye = bones ? 0.14f : 0.09f;
        b.Box(HeadCentre + new Vector3(-0.13f, 0.06f, 0.275f) * U, new Vector3(eye, eye, 0.02f) * U);
        b.Box(HeadCentre + new Vector3(0.13f, 0.06f, 0.275f) * U, new Vector3(eye, eye, 0.02f) * U);
        b.Box(HeadCentre + new Vector3(0f, -0.14f, 0.275f) * U, new Vector3(0.26f, 0.06f, 0.02f) * U);
        if (!bones) b.Box(new Vector3(0.12f, 1.3f, 0.215f) * U, new Vector3(0.22f, 0.3f, 0.02f) * U);
        return b;
    });

    /// <summary>A walker or archer body variant named after its row (inactive, as variants start).</summary>
    public static GameObject Body(Transform parent, BodyRow row, Palette paint, bool bones)
    {
        var body = Node(row.name, parent);
        var t = body.transform;
        float w = Width(row.build);
        BoxMesh.Draw(t, "Leg L", Leg(bones), paint[row.trousers], Hip(-1f));
        BoxMesh.Draw(t, "Leg R", Leg(bones), paint[row.trousers], Hip(1f));
        BoxMesh.Draw(t, "Arm L", Arm(bones), paint[bones ? row.skin : row.shirt], Shoulder(-1f, w));
        BoxMesh.Draw(t, "Arm R", Arm(bones), paint[bones ? row.skin : row.shirt], Shoulder(1f, w));
        BoxMesh.Draw(t, "Cloth", Cloth(row.build, bones), paint[row.shirt]);
        BoxMesh.Draw(t, "Skin", Skin(row.build), paint[row.skin]);
        BoxMesh.Draw(t, "Marks", Marks(bones), paint[bones ? Dark : Wound]);
        if (row.build == "helmet") BoxMesh.Draw(t, "Helmet", Helmet, paint[Darker(row.shirt, 0.85f)]);
        body.SetActive(false);
        return body;
    }

    /// <summary>
    /// A loose head in the body's colours with its headgear, centred on its node: a drop on the ground or an
    /// item on the player's back.
    /// </summary>
    public static GameObject HeadModel(Transform parent, BodyRow row, Palette paint, bool bones, Vector3 at, float scale = 1f)
    {
        var head = Node(row.name, parent, at);
        head.transform.localScale = new Vector3(scale);
        var r = head.AddComponent<MeshRenderer>();
        r.mesh = BoxMesh.Shared("Head Skin " + row.build, () =>
        {
            var b = new BoxMesh().Box(Vector3.Zero, new Vector3(0.56f, 0.56f, 0.54f) * U);
            if (row.build == "stocky") b.Box(new Vector3(0f, -0.24f, 0.05f) * U, new Vector3(0.6f, 0.14f, 0.5f) * U);
            return b;
        });
        r.sharedMaterial = paint[row.skin];
        var features = BoxMesh.Shared("Head Marks " + row.build + (bones ? " bones" : ""), () =>
        {
            var b = new BoxMesh();
            float eye = bones ? 0.14f : 0.1f;
            b.Box(new Vector3(-0.13f, 0.06f, 0.275f) * U, new Vector3(eye, eye, 0.02f) * U);
            b.Box(new Vector3(0.13f, 0.06f, 0.275f) * U, new Vector3(eye, eye, 0.02f) * U);
            b.Box(new Vector3(0f, -0.14f, 0.275f) * U, new Vector3(0.26f, 0.06f, 0.02f) * U);
            switch (row.build)
            {
                case "hat":
                    b.Box(new Vector3(0f, 0.3f, 0f) * U, new Vector3(0.85f, 0.04f, 0.85f) * U);
                    b.Box(new Vector3(0f, 0.42f, 0f) * U, new Vector3(0.5f, 0.2f, 0.5f) * U);
                    break;
                case "helmet":
                    b.Box(new Vector3(0f, 0.26f, 0f) * U, new Vector3(0.66f, 0.2f, 0.66f) * U);
                    break;
                case "hood":
                    b.Box(new Vector3(0f, 0.08f, -0.05f) * U, new Vector3(0.64f, 0.66f, 0.56f) * U);
                    break;
            }
            return b;
        });
        // The headgear takes the shirt's colour; bare heads show their features in the dark colour.
        var gear = row.build is "hat" or "helmet" or "hood";
        BoxMesh.Draw(head.transform, "Features", features, gear ? paint[row.shirt] : paint[Dark]);
        return head;
    }

    public enum Headgear { Cap, Helmet, Band, Hair, TopHat }

    /// <summary>How a player figure is dressed: a skin is one of these.</summary>
    public readonly record struct PlayerLook(Color jacket, Color legs, Color skin, Color stripe, Color hat, Headgear headgear);

    /// <summary>The survivor in a blue jacket with a red cap.</summary>
    public static readonly PlayerLook DefaultLook = new(new Color(0.16f, 0.42f, 0.85f), new Color(0.2f, 0.22f, 0.28f),
        new Color(0.96f, 0.78f, 0.62f), new Color(1f, 0.75f, 0.15f), new Color(0.85f, 0.2f, 0.2f), Headgear.Cap);

    /// <summary>The player in the survivor's clothes.</summary>
    public static GameObject Player(Transform parent, Palette paint) => Player(parent, paint, DefaultLook);

    /// <summary>The player's figure dressed in a look; every look has the same limbs, so the puppet moves any.</summary>
    public static GameObject Player(Transform parent, Palette paint, PlayerLook look)
    {
        var body = Node("Body", parent);
        var t = body.transform;
        BoxMesh.Draw(t, "Leg L", Leg(false), paint[look.legs], Hip(-1f));
        BoxMesh.Draw(t, "Leg R", Leg(false), paint[look.legs], Hip(1f));
        BoxMesh.Draw(t, "Arm L", Arm(false), paint[look.jacket], Shoulder(-1f, 0.72f));
        BoxMesh.Draw(t, "Arm R", Arm(false), paint[look.jacket], Shoulder(1f, 0.72f));
        BoxMesh.Draw(t, "Jacket", BoxMesh.Shared("Player Jacket", () => new BoxMesh()
            .Box(new Vector3(0f, 1.45f, 0f) * U, new Vector3(0.72f, 0.9f, 0.42f) * U)), paint[look.jacket]);
        BoxMesh.Draw(t, "Stripe", BoxMesh.Shared("Player Stripe", () => new BoxMesh()
            .Box(new Vector3(0f, 1.5f, 0.215f) * U, new Vector3(0.74f, 0.1f, 0.02f) * U)), paint[look.stripe]);
        BoxMesh.Draw(t, "Face", BoxMesh.Shared("Player Face", () => new BoxMesh()
            .Box(HeadCentre, new Vector3(0.54f, 0.56f, 0.52f) * U)), paint[look.skin]);
        BoxMesh.Draw(t, "Eyes", BoxMesh.Shared("Player Eyes", () => new BoxMesh()
            .Box(HeadCentre + new Vector3(-0.12f, 0.05f, 0.265f) * U, new Vector3(0.08f, 0.1f, 0.02f) * U)
            .Box(HeadCentre + new Vector3(0.12f, 0.05f, 0.265f) * U, new Vector3(0.08f, 0.1f, 0.02f) * U)), paint[Dark]);
        BoxMesh.Draw(t, "Cap", HeadgearMesh(look.headgear), paint[look.hat]);
        return body;
    }

    static Mesh HeadgearMesh(Headgear g) => BoxMesh.Shared("Player " + g, () => g switch
    {
        Headgear.Helmet => new BoxMesh()
            .Box(HeadCentre + new Vector3(0f, 0.22f, 0f) * U, new Vector3(0.64f, 0.3f, 0.62f) * U)
            .Box(HeadCentre + new Vector3(0f, 0.08f, -0.05f) * U, new Vector3(0.66f, 0.1f, 0.6f) * U),
        Headgear.Band => new BoxMesh()
            .Box(HeadCentre + new Vector3(0f, 0.16f, 0f) * U, new Vector3(0.57f, 0.1f, 0.55f) * U)
            .Box(HeadCentre + new Vector3(0f, 0.12f, -0.32f) * U, new Vector3(0.1f, 0.08f, 0.16f) * U),
        Headgear.Hair => new BoxMesh()
            .Box(HeadCentre + new Vector3(0f, 0.3f, -0.02f) * U, new Vector3(0.58f, 0.1f, 0.56f) * U)
            .Box(HeadCentre + new Vector3(0f, 0.1f, -0.26f) * U, new Vector3(0.58f, 0.34f, 0.06f) * U),
        Headgear.TopHat => new BoxMesh()
            .Box(HeadCentre + new Vector3(0f, 0.3f, 0f) * U, new Vector3(0.8f, 0.05f, 0.78f) * U)
            .Box(HeadCentre + new Vector3(0f, 0.52f, 0f) * U, new Vector3(0.48f, 0.42f, 0.46f) * U),
        _ => new BoxMesh()
            .Box(HeadCentre + new Vector3(0f, 0.3f, 0f) * U, new Vector3(0.58f, 0.16f, 0.56f) * U)
            .Box(HeadCentre + new Vector3(0f, 0.24f, 0.34f) * U, new Vector3(0.5f, 0.05f, 0.24f) * U),
    });

    /// <summary>Where the right hand holds a weapon, in the right arm's space.</summary>
    public static readonly Vector3 RightHand = new Vector3(0f, -0.84f, 0.12f) * U;

    /// <summary>Height of the figures.</summary>
    public const float Height = 2.56f * U;
}
