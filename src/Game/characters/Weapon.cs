using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Audio;

namespace Deadstack.Game.Characters;

/// <summary>One entry of the weapon list: a shooting weapon when it has a projectile template, melee otherwise.</summary>
[Serializable]
public sealed class Weapon
{
    public string name = "";
    /// <summary>The game level that unlocks it; assigned from the list position at start.</summary>
    public int level;
    /// <summary>The player attacks only enemies within this distance.</summary>
    public float range;
    /// <summary>Seconds between two attacks.</summary>
    public float coolDown;
    public AudioClip? audio;
    /// <summary>Damage per hit, drawn between x and y, both included.</summary>
    public Vector2 damage;
    public int weaponCount;
    public GameObject? bullet;
    public GameObject? muzzleEffect;

    /// <summary>Picture and animation number of the weapon at list index i: 1–10, then cycling 3–10.</summary>
    public static int PictureNumber(int i) => i <= 9 ? i + 1 : (i - 10) % 8 + 3;

    /// <summary>Tier group of the weapon at list index i: 0 for the first ten, then one group per eight.</summary>
    public static int TierGroup(int i) => i <= 9 ? 0 : (i - 10) / 8 + 1;
}
