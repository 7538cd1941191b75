using Deadstack.Engine;
using Deadstack.Engine.Physics;

namespace Deadstack.Game.Characters;

// What touches the player's trigger volume. The base and the ground areas set where the player is (combat
// reads them), an arrow costs 1 health; everything else goes to pick-ups and to the zones and stations.
public sealed partial class Player
{
    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        switch (go.tag)
        {
            case ProjectConstants.Tags.Arrow:
                Hurt(1f);
                Pool.Release(go);
                return;
            case ProjectConstants.Tags.Base:
                inBase = true;
                return;
            case ProjectConstants.Tags.Ground:
                area = go;
                return;
        }
        PickUp(go);
        ZoneEnter(go);
    }

    public override void OnTriggerStay(Collider other) => ZoneStay(other.gameObject);

    public override void OnTriggerExit(Collider other)
    {
        var go = other.gameObject;
        switch (go.tag)
        {
            case ProjectConstants.Tags.Base:
                inBase = false;
                return;
            case ProjectConstants.Tags.Ground:
                // Leaving the ground behind after stepping onto the next must not forget the next one.
                if (ReferenceEquals(area, go)) area = null;
                return;
        }
        ZoneExit(go);
    }
}
