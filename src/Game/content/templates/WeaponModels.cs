/*
 * Assembles a weapon's visual model from primitive shapes placed under a given holder. The
 * weapon's kind selects the set of parts, while its list index selects the accent colour and, for
 * some kinds, a variant shape. Each part hangs from one node named after the row, and that node is
 * handed back inactive. WeaponPicture later flattens the same parts into a side view along x, so
 * moving or resizing a part here also changes the picture drawn from it.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;
using static Deadstack.Game.Content.Art.Shapes;

namespace Deadstack.Game.Content.Templates;

/// <summary>One model per weapon of the list, by kind, coloured by tier; built pointing along +z with the grip at the origin.</summary>
public static class WeaponModels
{
    /// <summary>
    /// Wood and metal stay the same across tiers; only the accent parts change colour.
    /// </summary>
    static readonly Color Wood = new(0.45f, 0.3f, 0.18f);
    static readonly Color Metal = new(0.22f, 0.23f, 0.26f);

    /// <summary>Accent colour of a tier group (the base tier is plain metal).</summary>
    static Color Accent(int tier) => tier switch
    {
        0 => new Color(0.55f, 0.56f, 0.6f),
        1 => new Color(0f, 0.75f, 1f),
        2 => new Color(0.55f, 0.2f, 1f),
        3 => new Color(0.96f, 0.75f, 0.1f),
        _ => new Color(0.9f, 0.2f, 0.25f),
    };

    /// <summary>
    /// The index and row must describe the same weapon: the row supplies just the name and kind,
    /// while tier and variant come from the index.
    /// </summary>
    public static GameObject Build(Transform holder, int index, WeaponRow row, Palette paint)
    {
        var model = Node(row.name, holder);
        var t = model.transform;
        var accent = paint[Accent(Weapon.TierGroup(index))];
        var metal = paint[Metal];
        var wood = paint[Wood];
        // Multiplies offsets and sizes alike, so parts keep meeting when it changes; a rifle slide
        // of 1.1 comes out 1.43 long.
        float s = 1.3f;
        switch (row.kind)
        {
            case "Pistol":
                bool rifle = index == 9 || Weapon.PictureNumber(index) == 10;
                float length = rifle ? 1.1f : 0.45f;
                Part(t, "Grip", PrimitiveType.Cube, new Vector3(0, -0.14f, -0.02f) * s, new Vector3(0.1f, 0.26f, 0.12f) * s, rifle ? wood : metal);
                // Centring at half the length less 0.05 pins the rear end at -0.05, so a longer
                // slide grows only forwards: to 0.4 for a pistol, 1.05 for a rifle, before
                // scaling.
                Part(t, "Slide", PrimitiveType.Cube, new Vector3(0, 0.02f, length / 2f - 0.05f) * s, new Vector3(0.12f, 0.14f, length) * s, accent);
                if (rifle) Part(t, "Stock", PrimitiveType.Cube, new Vector3(0, -0.04f, -0.3f) * s, new Vector3(0.1f, 0.18f, 0.45f) * s, wood);
                // The revolver's drum tells it from the plain pistol.
                if (Weapon.PictureNumber(index) == 3)
                    Part(t, "Drum", PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0.1f) * s, new Vector3(0.2f, 0.08f, 0.2f) * s, metal, new Vector3(90, 0, 0));
                break;
            case "Shotgun":
                // The double barrel: two longer barrels, one over the other.
                bool twin = Weapon.PictureNumber(index) == 9;
                float barrel = twin ? 0.6f : 0.45f;
                // A cylinder is two units tall along y, so its y scale is half the length, and the
                // 90 degree turn lays it along z. The rear stays at 0.05 and the muzzle reaches
                // 0.95, or 1.25 for the twin.
                Part(t, "Barrel", PrimitiveType.Cylinder, new Vector3(0, 0.04f, 0.05f + barrel) * s, new Vector3(0.1f, barrel, 0.1f) * s, metal, new Vector3(90, 0, 0));
                if (twin)
                    Part(t, "Barrel", PrimitiveType.Cylinder, new Vector3(0, 0.14f, 0.05f + barrel) * s, new Vector3(0.1f, barrel, 0.1f) * s, metal, new Vector3(90, 0, 0));
                Part(t, "Pump", PrimitiveType.Cube, new Vector3(0, -0.04f, 0.45f) * s, new Vector3(0.14f, 0.1f, 0.3f) * s, accent);
                Part(t, "Stock", PrimitiveType.Cube, new Vector3(0, -0.04f, -0.2f) * s, new Vector3(0.12f, 0.18f, 0.5f) * s, wood);
                break;
            case "Crossbow":
                Part(t, "Tiller", PrimitiveType.Cube, new Vector3(0, 0, 0.25f) * s, new Vector3(0.1f, 0.1f, 0.8f) * s, wood);
                Part(t, "Limbs", PrimitiveType.Cube, new Vector3(0, 0.02f, 0.6f) * s, new Vector3(0.95f, 0.06f, 0.08f) * s, accent);
                Part(t, "Bolt", PrimitiveType.Cube, new Vector3(0, 0.08f, 0.45f) * s, new Vector3(0.03f, 0.03f, 0.6f) * s, metal);
                break;
            case "Minigun":
                Part(t, "Body", PrimitiveType.Cube, new Vector3(0, 0, 0.05f) * s, new Vector3(0.28f, 0.26f, 0.4f) * s, accent);
                for (int i = 0; i < 3; i++)
                {
                    // Spaces the three barrels 120 degrees apart on a circle of radius 0.07 around
                    // the z axis.
                    float a = i * MathF.Tau / 3f;
                    Part(t, "Barrel", PrimitiveType.Cylinder, new Vector3(MathF.Cos(a) * 0.07f, MathF.Sin(a) * 0.07f, 0.55f) * s,
                        new Vector3(0.06f, 0.35f, 0.06f) * s, metal, new Vector3(90, 0, 0));
                }
                break;
            case "Rocket":
                Part(t, "Tube", PrimitiveType.Cylinder, new Vector3(0, 0.12f, 0.25f) * s, new Vector3(0.3f, 0.65f, 0.3f) * s, accent, new Vector3(90, 0, 0));
                // Set off to +x, the side the picture is seen from, so it is painted over the
                // tube.
                Part(t, "Sight", PrimitiveType.Cube, new Vector3(0.18f, 0.2f, 0.2f) * s, new Vector3(0.06f, 0.12f, 0.12f) * s, metal);
                Part(t, "Grip", PrimitiveType.Cube, new Vector3(0, -0.12f, 0f) * s, new Vector3(0.1f, 0.24f, 0.12f) * s, metal);
                break;
            // Also catches any kind not matched exactly above, which then gets a handled weapon.
            default:
                bool blade = Weapon.PictureNumber(index) == 8;
                Part(t, "Handle", PrimitiveType.Cylinder, new Vector3(0, 0, 0.4f) * s, new Vector3(0.08f, 0.45f, 0.08f) * s, wood, new Vector3(90, 0, 0));
                if (blade) Part(t, "Blade", PrimitiveType.Cube, new Vector3(0, 0.12f, 0.8f) * s, new Vector3(0.05f, 0.35f, 0.5f) * s, accent);
                else Part(t, "Head", PrimitiveType.Cylinder, new Vector3(0, 0, 0.75f) * s, new Vector3(0.16f, 0.25f, 0.16f) * s, accent, new Vector3(90, 0, 0));
                break;
        }
        // Whoever wants the model seen must activate it; WeaponPicture includes inactive parts, so
        // it can read the model as it is.
        model.SetActive(false);
        return model;
    }
}
