using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;

namespace Deadstack.Game.Characters;

/// <summary>
/// How a drop flies to whoever takes it: once it may go it is carried by code, rising a little each step on
/// its way to <see cref="target"/>. Who the target is and what arriving means is each drop's own.
/// </summary>
public abstract class DropFlight : Behaviour
{
    public Vector3 toPos;
    public float time = 1f;
    public float distance = 25f;
    public GameObject? player;
    public GameObject? ai;
    public GameObject? target;
    public bool onWay;

    /// <summary>How far <paramref name="pos"/> is from the target; 25 while there is none.</summary>
    protected float DistanceToTarget(Vector3 pos) =>
        target is not null && Exists(target) ? Vector3.Distance(pos, target.transform.position) : 25f;

    protected void StartFlight()
    {
        onWay = true;
        // Carried by code from here on: the body must not fall against the flight.
        var rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.isKinematic = true;
    }

    /// <summary>One step from <paramref name="pos"/> towards the (existing) target at <paramref name="speed"/>.</summary>
    protected void FlyStep(Vector3 pos, float speed, float dt)
    {
        toPos = target!.transform.position;
        pos += VectorMath.Up * (50f * dt);
        transform.position = VectorMath.MoveTowards(pos, toPos, speed * dt);
    }
}
