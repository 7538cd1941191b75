using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Progression;
using static Deadstack.Game.Content.Art.Figures;

namespace Deadstack.Game.Content.Art;

/// <summary>
/// The twelve player skins: skin 1 is the survivor everyone starts as, 2 to 9 are bought with money, 10 to
/// 12 are unlocked with a rewarded video. The player's model holds skin n as its child n; the carousel
/// shows the picture "Character{n}".
/// </summary>
public static class Skins
{
    public const int Count = 12;

    public sealed record Skin(string name, int price, PlayerLook look);

    static Color C(float r, float g, float b) => new(r, g, b);

    public static readonly Skin[] All =
    [
        new("Survivor", 0, DefaultLook),
        new("Ranger", 100, new(C(0.24f, 0.45f, 0.2f), C(0.35f, 0.3f, 0.2f), C(0.9f, 0.72f, 0.56f), C(0.8f, 0.7f, 0.3f), C(0.3f, 0.4f, 0.2f), Headgear.Band)),
        new("Medic", 150, new(C(0.94f, 0.94f, 0.94f), C(0.3f, 0.5f, 0.6f), C(0.96f, 0.8f, 0.66f), C(0.85f, 0.15f, 0.15f), C(0.94f, 0.94f, 0.94f), Headgear.Cap)),
        new("Firefighter", 200, new(C(0.85f, 0.55f, 0.1f), C(0.2f, 0.2f, 0.22f), C(0.8f, 0.6f, 0.45f), C(0.95f, 0.95f, 0.3f), C(0.9f, 0.75f, 0.1f), Headgear.Helmet)),
        new("Biker", 300, new(C(0.12f, 0.12f, 0.14f), C(0.22f, 0.25f, 0.4f), C(0.93f, 0.76f, 0.6f), C(0.75f, 0.75f, 0.8f), C(0.15f, 0.12f, 0.1f), Headgear.Hair)),
        new("Punk", 400, new(C(0.55f, 0.15f, 0.6f), C(0.1f, 0.1f, 0.12f), C(0.97f, 0.82f, 0.7f), C(0.2f, 0.95f, 0.4f), C(0.95f, 0.2f, 0.6f), Headgear.Hair)),
        new("Soldier", 500, new(C(0.38f, 0.42f, 0.26f), C(0.3f, 0.32f, 0.22f), C(0.72f, 0.52f, 0.38f), C(0.22f, 0.24f, 0.16f), C(0.32f, 0.36f, 0.22f), Headgear.Helmet)),
        new("Gentleman", 700, new(C(0.22f, 0.2f, 0.3f), C(0.15f, 0.14f, 0.2f), C(0.95f, 0.8f, 0.68f), C(0.85f, 0.85f, 0.9f), C(0.1f, 0.1f, 0.12f), Headgear.TopHat)),
        new("Hunter", 1000, new(C(0.6f, 0.3f, 0.15f), C(0.3f, 0.22f, 0.14f), C(0.85f, 0.65f, 0.5f), C(0.2f, 0.5f, 0.2f), C(0.5f, 0.35f, 0.15f), Headgear.Cap)),
        new("Golden", 0, new(C(0.95f, 0.78f, 0.2f), C(0.7f, 0.55f, 0.12f), C(0.96f, 0.8f, 0.62f), C(1f, 1f, 1f), C(1f, 0.85f, 0.3f), Headgear.TopHat)),
        new("Ninja", 0, new(C(0.08f, 0.08f, 0.1f), C(0.08f, 0.08f, 0.1f), C(0.9f, 0.74f, 0.6f), C(0.8f, 0.1f, 0.1f), C(0.08f, 0.08f, 0.1f), Headgear.Band)),
        new("Arctic", 0, new(C(0.75f, 0.9f, 1f), C(0.85f, 0.92f, 0.98f), C(0.98f, 0.86f, 0.78f), C(0.2f, 0.5f, 0.95f), C(0.25f, 0.55f, 0.95f), Headgear.Helmet)),
    ];

    /// <summary>Price of skin n (1 to 12) for the buy button; the video skins have none.</summary>
    public static int Price(int n) => n >= 1 && n <= Count ? All[n - 1].price : 0;

    /// <summary>Skins 2 to 12 beside the figure the builder made (child 1), switched off; call right after it.</summary>
    public static void AddPlayerSkins(Transform model, Shapes.Palette paint)
    {
        for (int n = 2; n <= Count; n++)
        {
            var figure = Player(model, paint, All[n - 1].look);
            figure.name = "Skin " + n;
            figure.transform.SetSiblingIndex(n);
            figure.SetActive(false);
        }
    }

    /// <summary>The carousel's pictures: a portrait painted from each look.</summary>
    public static void RegisterPictures()
    {
        for (int n = 1; n <= Count; n++)
        {
            var l = All[n - 1].look;
            var icon = $"figure:{Hex(l.jacket)}:{Hex(l.hat)}:{Hex(l.skin)}:{(int)l.headgear}";
            Resources.Add(SkinManager.Picture(n), new Sprite(SkinManager.Picture(n), icon));
        }
    }

    static string Hex(Color c) =>
        $"{(int)MathF.Round(c.r * 255f):x2}{(int)MathF.Round(c.g * 255f):x2}{(int)MathF.Round(c.b * 255f):x2}";
}
