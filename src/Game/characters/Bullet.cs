using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;

namespace Deadstack.Game.Characters;

/// <summary>A projectile of the player or the ally: flies straight ahead; the enemy it enters decides what the hit does.</summary>
public sealed class Bullet : Behaviour, IReusable
{
    /// <summary>The projectile kind enemies react to: "Pistol", "Shotgun", "Crossbow", "Minigun" or "Rocket".</summary>
    public new string name = "";
    public float speed = 60f;
    public float time;
    public GameObject? myObject;
    public Vector3 myPoint;
    public float distance;
    public RaycastHit hit;
    /// <summary>Damage range written by whoever fires it.</summary>
    public Vector2 damage;

    /// <summary>Set when a hit used it up: a projectile gone on impact touches no second enemy in the same step.</summary>
    [NonSerialized] public bool spent;
    /// <summary>The speed it was made with; a crossbow bolt that struck was stopped.</summary>
    [NonSerialized] float launchSpeed = float.NaN;

    const float LifeTime = 3f;

    public override void Awake()
    {
        if (float.IsNaN(launchSpeed)) launchSpeed = speed;
    }

    public override void Update()
    {
        transform.position += transform.forward * (speed * Time.deltaTime);
        time += Time.deltaTime;
        if (time >= LifeTime) Pool.Release(gameObject);
    }

    /// <summary>Writes a fired shot's damage range: into its own bullet, or into each pellet of a spread.</summary>
    public static void Arm(GameObject shot, Vector2 range)
    {
        if (shot.GetComponent<Bullet>() is { } own)
        {
            own.damage = range;
            return;
        }
        var t = shot.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<Bullet>() is { } pellet) pellet.damage = range;
    }

    /// <summary>Ends the projectile as used up.</summary>
    public void Spend()
    {
        spent = true;
        Pool.Release(gameObject);
    }

    void IReusable.OnReuse()
    {
        time = 0f;
        spent = false;
        if (!float.IsNaN(launchSpeed)) speed = launchSpeed;
        myObject = null;
        hit = default;
    }
}
