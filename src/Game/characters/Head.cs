/*
 * Adds up frame time and, from two seconds on, zeroes the body's linear and angular velocity every
 * frame, so a later push cannot set it rolling again.
 */
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;

namespace Deadstack.Game.Characters;

/// <summary>A dropped head: after two seconds it stops rolling.</summary>
public sealed class Head : Behaviour
{
    public float time;
    [NonSerialized] Rigidbody? body;

    public override void Start() => body = GetComponent<Rigidbody>();

    public override void Update()
    {
        time += Time.deltaTime;
        if (time < 2f || body is null) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }
}
