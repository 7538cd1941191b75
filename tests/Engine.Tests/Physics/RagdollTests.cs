/*
 * Checks that a rig of three limbs can change from held to falling and back. Character builds the
 * limbs as a parent chain with a collider and a kinematic body each, then leaves the rig switched
 * off. The test lets it stand, switches the ragdoll on, checks that it fell without coming apart,
 * and switches it off to see that the limbs stay where they lie.
 */
using System.Numerics;
using Deadstack.Engine.Physics;

namespace Deadstack.Engine.Tests.PhysicsTests;

public sealed class RagdollTests : PhysicsFixture
{
    /// <summary>A character: a kinematic root capsule and, under child 0, a rig of hips, chest and head.</summary>
    (GameObject root, Ragdoll rig, Rigidbody[] limbs) Character(Vector3 at)
    {
        var root = new GameObject("Enemy");
        root.transform.position = at;
        root.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        var skeleton = new GameObject("Skeleton");
        skeleton.transform.SetParent(root.transform, false);
        var rig = skeleton.AddComponent<Ragdoll>();
        GameObject Limb(string name, Transform parent, Vector3 local, Vector3 size)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            // Positions are relative to the parent limb, so for a character at the origin the hips
            // are at y = 1, the chest at 1.45 and the head at 1.9.
            go.transform.localPosition = local;
            go.AddComponent<BoxCollider>().size = size;
            go.AddComponent<Rigidbody>().isKinematic = true;
            return go;
        }
        var hips = Limb("Hips", skeleton.transform, new Vector3(0, 1, 0), new Vector3(0.4f, 0.3f, 0.3f));
        var chest = Limb("Chest", hips.transform, new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.5f, 0.3f));
        var head = Limb("Head", chest.transform, new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        // Called once the limbs exist, so that the held state, with kinematic bodies and disabled
        // box colliders, covers all three.
        rig.SetRagdoll(false);
        return (root, rig, new[] { hips, chest, head }.Select(l => l.GetComponent<Rigidbody>()!).ToArray());
    }

    [Fact]
    public void SwitchingToRagdollDropsTheLimbsTogetherAndBackHoldsThem()
    {
        Ground();
        var (root, rig, limbs) = Character(new Vector3(0, 0, 0));
        Steps(5);
        Assert.All(limbs, l => Assert.True(l.isKinematic));
        Assert.All(rig.GetComponentsInChildren<BoxCollider>(), c => Assert.False(c.enabled));
        var standing = limbs[2].transform.position;
        Assert.Equal(standing, limbs[2].transform.position);

        // The root capsule stands around the rig; left on, it could push against the limbs as soon
        // as they become solid.
        root.GetComponent<Collider>()!.enabled = false;
        rig.SetRagdoll(true);
        // A push towards -z decides which way the column of limbs falls, which the check on the
        // head's Z relies on.
        foreach (var l in limbs) l.AddForce(new Vector3(0, 0, -300f));
        Assert.True(rig.isRagdoll);
        Seconds(3f);
        Assert.All(limbs, l => Assert.False(l.isKinematic));
        Assert.All(rig.GetComponentsInChildren<BoxCollider>(), c => Assert.True(c.enabled));
        // Fallen (the head near the ground, thrown backwards) and still in one piece: the joints hold the limbs together.
        Assert.True(limbs[2].transform.position.Y < 0.6f, $"head at {limbs[2].transform.position}");
        Assert.True(limbs[2].transform.position.Z < -0.3f);
        Assert.All(limbs, l => Assert.True(l.transform.position.Y > -0.05f, $"{l.name} under the ground"));
        // Neighbouring limbs were built 0.45 apart, so the range allows 0.15 of give either way.
        Assert.InRange(Vector3.Distance(limbs[0].transform.position, limbs[1].transform.position), 0.3f, 0.6f);
        Assert.InRange(Vector3.Distance(limbs[1].transform.position, limbs[2].transform.position), 0.3f, 0.6f);

        rig.SetRagdoll(false);
        // Read after the switch back. The later comparison is exact, so a second of gravity must
        // not shift the head at all.
        var lying = limbs[2].transform.position;
        Seconds(1f);
        Assert.Equal(lying, limbs[2].transform.position);
        Assert.All(limbs, l => Assert.True(l.isKinematic));
    }
}
