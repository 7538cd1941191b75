using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using static Deadstack.Game.Content.Art.Shapes;

namespace Deadstack.Game.Content.Art;

/// <summary>
/// Low-poly people from primitives, about 2.8 units tall with their feet at the origin: walkers that differ by
/// clothes and build, bony archers, the player, and the heads that show which body they came from.
/// </summary>
public static class Figures
{
    const float U = 1.4f;
    static readonly Color Eye = new(0.05f, 0.05f, 0.05f);
    static readonly Color ZombieEye = new(0.95f, 0.85f, 0.2f);
    static readonly Color Mouth = new(0.25f, 0.05f, 0.05f);
    static readonly Color Shoe = new(0.16f, 0.13f, 0.11f);

    /// <summary>A walker or archer body variant named after its row (inactive, as variants start).</summary>
    public static GameObject Body(Transform parent, BodyRow row, Palette paint, bool bones)
    {
        var body = Node(row.name, parent);
        var t = body.transform;
        float width = row.build == "stocky" ? 0.95f : row.build == "lean" ? 0.62f : 0.75f;

        Limb(t, "Leg L", new Vector3(-0.2f, 1.0f, 0f) * U, new Vector3(0.28f, 1.0f, 0.3f) * U, paint[row.trousers], paint[Shoe], bones);
        Limb(t, "Leg R", new Vector3(0.2f, 1.0f, 0f) * U, new Vector3(0.28f, 1.0f, 0.3f) * U, paint[row.trousers], paint[Shoe], bones);

        Part(t, "Torso", PrimitiveType.Cube, new Vector3(0f, 1.45f, 0f) * U, new Vector3(width, 0.9f, 0.42f) * U, paint[row.shirt]);
        if (bones)
            for (int i = 0; i < 3; i++)
                Part(t, "Rib", PrimitiveType.Cube, new Vector3(0f, 1.25f + i * 0.2f, 0.22f) * U, new Vector3(width * 0.9f, 0.06f, 0.04f) * U,
                    paint[Darker(row.shirt, 0.55f)]);
        else
            Part(t, "Stain", PrimitiveType.Cube, new Vector3(0.12f, 1.3f, 0.215f) * U, new Vector3(0.22f, 0.3f, 0.02f) * U, paint[Mouth]);

        float shoulder = width / 2f + 0.12f;
        Arm(t, "Arm L", new Vector3(-shoulder, 1.85f, 0f) * U, paint[row.shirt], paint[row.skin], bones);
        Arm(t, "Arm R", new Vector3(shoulder, 1.85f, 0f) * U, paint[row.shirt], paint[row.skin], bones);

        HeadModel(t, row, paint, bones, new Vector3(0f, 2.2f, 0f) * U);
        body.SetActive(false);
        return body;
    }

    static void Limb(Transform parent, string name, Vector3 pivot, Vector3 size, Material cloth, Material shoe, bool bones)
    {
        var p = Node(name, parent, pivot);
        var s = bones ? new Vector3(size.X * 0.45f, size.Y, size.Z * 0.45f) : size;
        Part(p.transform, "Leg", PrimitiveType.Cube, new Vector3(0f, -size.Y / 2f, 0f), s, cloth);
        Part(p.transform, "Shoe", PrimitiveType.Cube, new Vector3(0f, -size.Y + 0.06f * U, 0.06f * U), new Vector3(size.X * 1.05f, 0.14f * U, size.Z * 1.4f), shoe);
    }

    static void Arm(Transform parent, string name, Vector3 pivot, Material sleeve, Material hand, bool bones)
    {
        var p = Node(name, parent, pivot);
        float w = bones ? 0.1f : 0.2f;
        Part(p.transform, "Arm", PrimitiveType.Cube, new Vector3(0f, -0.38f, 0f) * U, new Vector3(w, 0.78f, w) * U, sleeve);
        Part(p.transform, "Hand", PrimitiveType.Cube, new Vector3(0f, -0.84f, 0f) * U, new Vector3(0.18f, 0.18f, 0.18f) * U, hand);
    }

    /// <summary>A head in the body's colours with its headgear; the loose heads reuse it.</summary>
    public static GameObject HeadModel(Transform parent, BodyRow row, Palette paint, bool bones, Vector3 at, float scale = 1f)
    {
        var head = Node("Head", parent, at);
        head.transform.localScale = new Vector3(scale);
        var h = head.transform;
        Part(h, "Skull", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.56f, 0.56f, 0.54f) * U, paint[row.skin]);
        var eye = bones ? paint[Eye] : paint[ZombieEye];
        float eyeSize = bones ? 0.14f : 0.09f;
        Part(h, "Eye L", PrimitiveType.Cube, new Vector3(-0.13f, 0.06f, 0.275f) * U, new Vector3(eyeSize, eyeSize, 0.02f) * U, eye);
        Part(h, "Eye R", PrimitiveType.Cube, new Vector3(0.13f, 0.06f, 0.275f) * U, new Vector3(eyeSize, eyeSize, 0.02f) * U, eye);
        Part(h, "Mouth", PrimitiveType.Cube, new Vector3(0f, -0.14f, 0.275f) * U, new Vector3(0.26f, 0.06f, 0.02f) * U, paint[bones ? Eye : Mouth]);
        switch (row.build)
        {
            case "hat":
                Part(h, "Brim", PrimitiveType.Cylinder, new Vector3(0f, 0.3f, 0f) * U, new Vector3(0.85f, 0.03f, 0.85f) * U, paint[row.shirt]);
                Part(h, "Crown", PrimitiveType.Cylinder, new Vector3(0f, 0.42f, 0f) * U, new Vector3(0.5f, 0.12f, 0.5f) * U, paint[row.shirt]);
                break;
            case "helmet":
                Part(h, "Helmet", PrimitiveType.Sphere, new Vector3(0f, 0.22f, 0f) * U, new Vector3(0.66f, 0.45f, 0.66f) * U, paint[Darker(row.shirt, 0.85f)]);
                break;
            case "hood":
                Part(h, "Hood", PrimitiveType.Cube, new Vector3(0f, 0.08f, -0.05f) * U, new Vector3(0.64f, 0.66f, 0.56f) * U, paint[row.shirt]);
                break;
            case "stocky":
                Part(h, "Jaw", PrimitiveType.Cube, new Vector3(0f, -0.24f, 0.05f) * U, new Vector3(0.6f, 0.14f, 0.5f) * U, paint[Darker(row.skin, 0.8f)]);
                break;
        }
        return head;
    }

    /// <summary>The player: a survivor in a blue jacket with a cap.</summary>
    public static GameObject Player(Transform parent, Palette paint)
    {
        var row = new BodyRow("Body", new Color(0.96f, 0.78f, 0.62f), new Color(0.16f, 0.42f, 0.85f), new Color(0.2f, 0.22f, 0.28f), "lean");
        var body = Node("Body", parent);
        var t = body.transform;
        Limb(t, "Leg L", new Vector3(-0.2f, 1.0f, 0f) * U, new Vector3(0.28f, 1.0f, 0.3f) * U, paint[row.trousers], paint[Shoe], false);
        Limb(t, "Leg R", new Vector3(0.2f, 1.0f, 0f) * U, new Vector3(0.28f, 1.0f, 0.3f) * U, paint[row.trousers], paint[Shoe], false);
        Part(t, "Torso", PrimitiveType.Cube, new Vector3(0f, 1.45f, 0f) * U, new Vector3(0.72f, 0.9f, 0.42f) * U, paint[row.shirt]);
        Part(t, "Stripe", PrimitiveType.Cube, new Vector3(0f, 1.5f, 0.215f) * U, new Vector3(0.74f, 0.1f, 0.02f) * U, paint[new Color(1f, 0.75f, 0.15f)]);
        Arm(t, "Arm L", new Vector3(-0.48f, 1.85f, 0f) * U, paint[row.shirt], paint[row.skin], false);
        Arm(t, "Arm R", new Vector3(0.48f, 1.85f, 0f) * U, paint[row.shirt], paint[row.skin], false);
        var head = Node("Head", t, new Vector3(0f, 2.2f, 0f) * U).transform;
        Part(head, "Face", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.54f, 0.56f, 0.52f) * U, paint[row.skin]);
        Part(head, "Eye L", PrimitiveType.Cube, new Vector3(-0.12f, 0.05f, 0.265f) * U, new Vector3(0.08f, 0.1f, 0.02f) * U, paint[Eye]);
        Part(head, "Eye R", PrimitiveType.Cube, new Vector3(0.12f, 0.05f, 0.265f) * U, new Vector3(0.08f, 0.1f, 0.02f) * U, paint[Eye]);
        Part(head, "Cap", PrimitiveType.Cube, new Vector3(0f, 0.3f, 0f) * U, new Vector3(0.58f, 0.16f, 0.56f) * U, paint[new Color(0.85f, 0.2f, 0.2f)]);
        Part(head, "Peak", PrimitiveType.Cube, new Vector3(0f, 0.24f, 0.34f) * U, new Vector3(0.5f, 0.05f, 0.24f) * U, paint[new Color(0.85f, 0.2f, 0.2f)]);
        return body;
    }

    /// <summary>Where the right hand holds a weapon, in the right arm's space.</summary>
    public static readonly Vector3 RightHand = new Vector3(0f, -0.84f, 0.12f) * U;

    /// <summary>Height of the figures.</summary>
    public const float Height = 2.56f * U;
}
