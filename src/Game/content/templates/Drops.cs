using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;
using static Deadstack.Game.Content.Art.Shapes;
using L = ProjectConstants.Layers;
using Tags = ProjectConstants.Tags;

namespace Deadstack.Game.Content.Templates;

/// <summary>
/// What falls to the ground to be taken, each built whole with its behaviours: the heads (one template showing
/// the body they came from), the health pick-up, keys, boost crates and the two coins.
/// </summary>
public sealed class DropTemplates(Palette paint, CombatTables.EnemyTable enemies)
{
    public void BuildAll()
    {
        CombatTemplates.Register(TemplateNames.Heads, BuildHeads());
        CombatTemplates.Register(TemplateNames.Health, BuildHealth());
        CombatTemplates.Register(TemplateNames.Key, BuildKey());
        CombatTemplates.Register(TemplateNames.Rewardeds, BuildRewardeds());
        CombatTemplates.Register(TemplateNames.Money, BuildCoin(TemplateNames.Money, 10f, flies: true));
        CombatTemplates.Register(TemplateNames.Money1, BuildCoin(TemplateNames.Money1, 14f, flies: false));
    }

    /// <summary>A dynamic pick-up: a body that falls and rolls, a solid collider to land with, a tag for the player.</summary>
    static GameObject Drop(string name, string tag, Vector3 size)
    {
        var go = GameObject.CreateTemplate(name);
        go.tag = tag;
        go.layer = L.Head;
        go.AddComponent<Rigidbody>().angularDrag = 2f;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// What waits on the ground to be walked over (health, keys, boosts) is taken from beside the player too:
    /// the body alone lies just out of the player's reach when it comes to rest against the player's side.
    /// </summary>
    static void Reach(GameObject pickUp)
    {
        var reach = pickUp.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = PickUpReach;
    }

    /// <summary>Radius of a ground pick-up's reach around its centre.</summary>
    public const float PickUpReach = 1.2f;

    GameObject BuildHeads()
    {
        var go = Drop(TemplateNames.Heads, Tags.Head, new Vector3(0.75f));
        foreach (var row in enemies.walkerBodies) Figures.HeadModel(go.transform, row, paint, false, Vector3.Zero).name = row.name;
        foreach (var row in enemies.skeletonBodies) Figures.HeadModel(go.transform, row, paint, true, Vector3.Zero).name = row.name;
        BossFigures.Heads(go.transform, paint);
        for (int i = 0; i < go.transform.childCount; i++) go.transform.GetChild(i).gameObject.SetActive(false);
        // Flies to whoever takes it, and stops rolling once it lies.
        go.AddComponent<DroppedObj>();
        go.AddComponent<Head>();
        return go;
    }

    GameObject BuildHealth()
    {
        var go = Drop(TemplateNames.Health, Tags.Health, new Vector3(0.9f, 0.9f, 0.5f));
        Reach(go);
        Part(go.transform, "Box", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.45f), paint[new Color(0.95f, 0.95f, 0.95f)]);
        Part(go.transform, "Cross V", PrimitiveType.Cube, new Vector3(0, 0, 0.23f), new Vector3(0.2f, 0.6f, 0.02f), paint[new Color(0.9f, 0.15f, 0.15f)]);
        Part(go.transform, "Cross H", PrimitiveType.Cube, new Vector3(0, 0, 0.23f), new Vector3(0.6f, 0.2f, 0.02f), paint[new Color(0.9f, 0.15f, 0.15f)]);
        return go;
    }

    GameObject BuildKey()
    {
        var go = Drop(TemplateNames.Key, Tags.Key, new Vector3(0.5f, 1.1f, 0.2f));
        Reach(go);
        var gold = paint.Glow(new Color(1f, 0.8f, 0.15f), new Color(0.35f, 0.25f, 0f));
        Part(go.transform, "Bow", PrimitiveType.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.45f, 0.08f, 0.45f), gold, new Vector3(90, 0, 0));
        Part(go.transform, "Shank", PrimitiveType.Cube, new Vector3(0, -0.15f, 0), new Vector3(0.1f, 0.75f, 0.1f), gold);
        Part(go.transform, "Bit", PrimitiveType.Cube, new Vector3(0.12f, -0.42f, 0), new Vector3(0.2f, 0.12f, 0.1f), gold);
        return go;
    }

    GameObject BuildRewardeds()
    {
        var go = Drop(TemplateNames.Rewardeds, Tags.Rewarded, new Vector3(0.9f));
        Reach(go);
        go.AddComponent<Progression.BoostObject>();
        Part(go.transform, "Crate", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.9f), paint[new Color(0.55f, 0.3f, 0.85f)]);
        // Above the crate, the sign of the boost it carries (only that child is shown): a house, a bolt, a head, a box.
        (PrimitiveType shape, Vector3 scale, Color colour)[] signs =
        [
            (PrimitiveType.Cone, new Vector3(0.7f, 0.6f, 0.7f), new(0.3f, 0.7f, 1f)),
            (PrimitiveType.Capsule, new Vector3(0.25f, 0.45f, 0.25f), new(1f, 0.35f, 0.2f)),
            (PrimitiveType.Sphere, new Vector3(0.55f), new(0.45f, 0.85f, 0.35f)),
            (PrimitiveType.Cube, new Vector3(0.5f), new(1f, 0.8f, 0.2f)),
        ];
        for (int i = 0; i < CombatTemplates.BoostNames.Length; i++)
        {
            var (shape, scale, colour) = signs[i];
            var icon = Part(go.transform, CombatTemplates.BoostNames[i], shape, new Vector3(0, 0.8f, 0), scale, paint.Glow(colour, colour));
            icon.SetActive(false);
        }
        return go;
    }

    GameObject BuildCoin(string name, float worth, bool flies)
    {
        var go = Drop(name, Tags.Money, new Vector3(0.6f, 0.15f, 0.6f));
        go.AddComponent<Money>().money = worth;
        var gold = paint.Glow(new Color(1f, 0.8f, 0.15f), new Color(0.3f, 0.2f, 0f));
        Part(go.transform, "Coin", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.1f, 0.6f), gold);
        Part(go.transform, "Face", PrimitiveType.Cylinder, new Vector3(0, 0.055f, 0), new Vector3(0.4f, 0.02f, 0.4f), paint[new Color(0.85f, 0.62f, 0.1f)]);
        if (flies) go.AddComponent<DroppedObj>();
        return go;
    }
}
