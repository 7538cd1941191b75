using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;

namespace Deadstack.Game.Content.Art;

/// <summary>
/// Moves a primitive figure from the animator's parameters: legs and arms swing while walking ("Speed_f",
/// "Walk", "WalkType"), arms strike ("Attack"), rise for a boss attack ("Skill1", "Skill2"), draw a bow ("Bow"), aim or swing the weapon ("Shoot_b",
/// "WeaponType_int"), and the body falls over backwards once the animator is switched off (ragdoll).
/// The figure is the first active child that has limb pivots named "Leg L", "Leg R", "Arm L", "Arm R".
/// </summary>
public sealed class Puppet : Behaviour
{
    /// <summary>Steps per second at full walk.</summary>
    public float stride = 1.9f;

    [NonSerialized] Animator? anim;
    [NonSerialized] Transform? body, legL, legR, armL, armR;
    [NonSerialized] float phase, legAngle, armLAngle, armRAngle, fall;
    [NonSerialized] Quaternion bodyRest;
    /// <summary>Staggers the look-ups for a hidden figure; drawn at random when negative.</summary>
    public int lookOffset = -1;

    const float Blend = 14f;

    public override void Start()
    {
        anim = GetComponent<Animator>();
        if (lookOffset < 0) lookOffset = GameRandom.Range(0, 30);
    }

    public override void LateUpdate()
    {
        // A hidden figure may have been swapped for another; look again now and then, not every frame.
        if (body is null || (!body.gameObject.activeSelf && (Time.frameCount + lookOffset) % 30 == 0)) Find();
        if (body is null || !body.gameObject.activeInHierarchy || anim is null) return;
        float dt = Time.deltaTime;

        if (!anim.enabled)
        {
            // Ragdoll: the whole figure tips over backwards and lies still.
            if (fall >= 1f) return;
            fall = MathF.Min(1f, fall + dt / 0.35f);
            body.localRotation = bodyRest * VectorMath.Euler(-90f * fall * fall, 0f, 0f);
            return;
        }
        if (fall > 0f)
        {
            fall = 0f;
            body.localRotation = bodyRest;
        }

        // Below a run ("Speed_f" 0.26 is a stroll) the legs swing at a slower pace.
        float pace = anim.GetFloat(AnimParams.Speed_f);
        bool walking = pace > 0.2f || anim.GetBool(AnimParams.Walk);
        if (walking) phase += dt * stride * (pace > 0.2f && pace <= 0.5f ? 0.6f : 1f) * MathF.Tau;
        float swing = walking ? MathF.Sin(phase) * 35f : 0f;

        float left = -swing * 0.8f, right = swing * 0.8f;
        if (anim.GetInteger(AnimParams.WalkType) == 2) { left = -75f + swing * 0.2f; right = -75f - swing * 0.2f; }
        float t = Time.time;
        if (anim.GetBool(AnimParams.Attack))
        {
            left = -110f + MathF.Sin(t * 11f) * 35f;
            right = -110f - MathF.Sin(t * 11f) * 35f;
        }
        else if (anim.GetBool(AnimParams.Skill1) || anim.GetBool(AnimParams.Skill2))
        {
            // A boss winding up an attack: both arms high.
            left = -165f + MathF.Sin(t * 6f) * 10f;
            right = -165f - MathF.Sin(t * 6f) * 10f;
        }
        else if (anim.GetBool(AnimParams.Bow))
        {
            left = -90f;
            right = -80f;
        }
        else if (anim.GetBool(AnimParams.Shoot_b))
        {
            int type = anim.GetInteger(AnimParams.WeaponType_int);
            bool melee = type == 2 || type == 8;
            right = melee ? -120f + MathF.Sin(t * 13f) * 70f : -85f;
            left = melee ? -30f : -70f;
        }

        float k = 1f - MathF.Exp(-Blend * dt);
        legAngle += (swing - legAngle) * k;
        armLAngle += (left - armLAngle) * k;
        armRAngle += (right - armRAngle) * k;
        if (legL is not null) legL.localRotation = VectorMath.Euler(legAngle, 0f, 0f);
        if (legR is not null) legR.localRotation = VectorMath.Euler(-legAngle, 0f, 0f);
        if (armL is not null) armL.localRotation = VectorMath.Euler(armLAngle, 0f, 0f);
        if (armR is not null) armR.localRotation = VectorMath.Euler(armRAngle, 0f, 0f);
    }

    void Find()
    {
        body = legL = legR = armL = armR = null;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            var l = Child(c, "Leg L");
            if (l is null) continue;
            body = c;
            legL = l;
            legR = Child(c, "Leg R");
            armL = Child(c, "Arm L");
            armR = Child(c, "Arm R");
            bodyRest = c.localRotation;
            return;
        }
    }

    static Transform? Child(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.name == name) return t.GetChild(i);
        return null;
    }
}
