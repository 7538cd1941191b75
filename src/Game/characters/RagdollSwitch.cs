using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Physics;

namespace Deadstack.Game.Characters;

/// <summary>
/// A character's ragdoll switch: limp, its own collider and animator stop and the limbs under its first child fall
/// free, each pushed once; or animated, the other way round. Keeps its lists so a switch allocates nothing.
/// </summary>
internal sealed class RagdollSwitch
{
    readonly List<Rigidbody> limbs = new();
    readonly List<Collider> limbColliders = new();

    public void Set(Component who, Animator? anim, bool limp, Vector3 push)
    {
        var own = who.GetComponent<Collider>();
        if (own is not null) own.enabled = !limp;
        var animator = anim ?? who.GetComponent<Animator>();
        if (animator is not null) animator.enabled = !limp;
        var t = who.transform;
        if (t.childCount == 0) return;
        var skeleton = t.GetChild(0).gameObject;
        skeleton.GetComponentsInChildren(limbs, includeInactive: true);
        bool pushed = limp && push != Vector3.Zero;
        for (int i = 0; i < limbs.Count; i++)
        {
            limbs[i].isKinematic = !limp;
            if (pushed) limbs[i].AddForce(push);
        }
        skeleton.GetComponentsInChildren(limbColliders, includeInactive: true);
        for (int i = 0; i < limbColliders.Count; i++) limbColliders[i].enabled = limp;
    }
}
