using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;
using Deadstack.Game.Content.Templates;

namespace Deadstack.Game.Combat;

/// <summary>
/// The life every enemy shares, walkers, archers and bosses alike: what a projectile takes, the floating damage
/// number, membership of the zombie areas' lists and the heads a death leaves. What differs (scaling, the boss's
/// stuck bolts, its coins and its panel) stays with each kind and passes through the parameters here.
/// </summary>
internal static class EnemyLife
{
    // ---- damage intake ----

    /// <summary>
    /// The health a projectile takes from what it entered, by its kind, and what becomes of it; the hit effect shows
    /// where it struck. A crossbow bolt that hits <paramref name="stickTo"/> stays stuck in it instead of going.
    /// </summary>
    internal static float ProjectileHit(GameObject shot, GameObject? particle, Transform? stickTo)
    {
        var bullet = shot.GetComponent<Bullet>();
        if (bullet is not null && bullet.spent) return 0f;
        float loss = 0f;
        if (bullet is not null)
        {
            switch (bullet.name)
            {
                case "Pistol":
                case "Shotgun":
                    loss = Draw(bullet.damage);
                    bullet.Spend();
                    break;
                case "Crossbow":
                    loss = Draw(bullet.damage);
                    bullet.speed = 0f;
                    if (stickTo is null) bullet.Spend();
                    else
                    {
                        bullet.spent = true;
                        shot.transform.SetParent(stickTo, true);
                    }
                    break;
                case "Minigun":
                    loss = Draw(bullet.damage);
                    break;
                case "Rocket":
                    loss = Draw(bullet.damage);
                    var blast = UIActor.Instance?.rocketExplosion;
                    if (blast is not null) Pool.Spawn(blast, shot.transform.position, shot.transform.rotation).SetActive(true);
                    bullet.Spend();
                    break;
            }
        }
        if (particle is not null) Pool.Spawn(particle, shot.transform.position, shot.transform.rotation).SetActive(true);
        return loss;
    }

    static float Draw(Vector2 range) => GameRandom.Range(range.X, range.Y);

    /// <summary>One floating number for the health lost since the last one; the last number shown stays when none is.</summary>
    internal static void ShowLoss(Transform at, float health, ref float lastHealth, ref GameObject? lastInfo)
    {
        if (DamageNumber.Show(at, lastHealth - health, Color.white) is { } go) lastInfo = go;
        lastHealth = health;
    }

    // ---- area membership ----

    /// <summary>
    /// Onto an area's list, once, and off the others': one that walks onto another area's ground belongs to that
    /// one now, and left on its old list it would keep that area from ever counting as cleared.
    /// </summary>
    internal static void Join(GameObject enemy, ZombieManager? area)
    {
        if (area is null || area.totalZombie.Contains(enemy)) return;
        var all = ZombieManager.all;
        for (int i = 0; i < all.Count; i++)
            if (all[i] != area) all[i].totalZombie.Remove(enemy);
        area.totalZombie.Add(enemy);
    }

    /// <summary>
    /// Off every area's list. An enemy that strayed into another area is on that one's list as well as its
    /// own; leaving only its own would keep the other from ever counting as cleared.
    /// </summary>
    internal static void LeaveAreas(GameObject enemy)
    {
        var all = ZombieManager.all;
        for (int i = 0; i < all.Count; i++) all[i].totalZombie.Remove(enemy);
    }

    /// <summary>Gone for good: off the areas and out of the player's list of foes.</summary>
    internal static void Gone(GameObject enemy, Player? player)
    {
        LeaveAreas(enemy);
        player?.Forget(enemy);
    }

    // ---- drops ----

    /// <summary>The head, wearing the body it fell from, and a second one when the player's double-head boost is on.</summary>
    internal static void DropHeads(Transform at, string body, Player? player, float scale)
    {
        var template = Resources.Load(TemplateNames.Heads);
        if (template is null) return;
        Drops.ShowBody(Drops.Head(template, at.position, at.rotation, scale), body);
        if (player is not null && player.x2Head) Drops.ShowBody(Drops.Head(template, at.position, at.rotation, scale), body);
    }
}

/// <summary>The zombie area component of an enemy's area object, looked up again only when the area changes.</summary>
internal sealed class AreaLookup
{
    GameObject? owner;
    ZombieManager? zone;

    public ZombieManager? Of(GameObject? area)
    {
        if (!ReferenceEquals(owner, area))
        {
            owner = area;
            zone = area?.GetComponent<ZombieManager>();
        }
        return zone;
    }
}
