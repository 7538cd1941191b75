/*
 * Casts a ray through the pointer each frame: a press picks up what it hits, a release lets go,
 * and in between the object follows the ground point.
 */
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Rendering;

namespace Deadstack.Game.Characters;

/// <summary>Carries an object with the pointer: pick it up where the pointer goes down, drag it over the ground, drop it.</summary>
public sealed class ObjeTasima : Behaviour
{
    public RaycastHit hit, hit2;
    public GameObject? myobj;

    public override void Update()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(GameInput.pointerPosition);
        if (Physics.Raycast(ray, out hit) && GameInput.pointerPressed)
        {
            myobj = hit.gameObject;
            var rb = myobj.GetComponent<Rigidbody>();
            // Without a body, gravity and collisions cannot pull the object away while it is
            // placed by hand.
            if (rb is not null) Destroy(rb);
        }
        if (GameInput.pointerReleased && myobj is not null)
        {
            // The body added here is a new one, so settings of the removed Rigidbody are not
            // carried over.
            if (Exists(myobj) && myobj.GetComponent<Rigidbody>() is null) myobj.AddComponent<Rigidbody>();
            myobj = null;
        }
        if (myobj is not null && Exists(myobj) && Physics.Raycast(ray, out hit2, float.PositiveInfinity, ProjectConstants.Layers.GroundMask))
        {
            var p = hit2.point;
            // Height stays at 1 whatever the ground's height; only x and z follow the pointer.
            myobj.transform.position = new System.Numerics.Vector3(p.X, 1f, p.Z);
        }
    }
}
