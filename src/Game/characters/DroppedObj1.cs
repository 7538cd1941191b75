/*
 * Waits one second, then flies to the object tagged Carkifelek using the steps of DropFlight, adds
 * its Money amount to the player and destroys itself.
 */
using Deadstack.Engine;

namespace Deadstack.Game.Characters;

/// <summary>Money won at the spin wheel: flies to the wheel's vehicle and is credited without the money upgrade.</summary>
public sealed class DroppedObj1 : DropFlight
{
    public override void Start()
    {
        time = 1f;
        player = GameObject.FindWithTag(ProjectConstants.Tags.Carkifelek);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        time -= dt;
        target = player;
        var pos = transform.position;
        distance = DistanceToTarget(pos);
        if (time <= 0f && !onWay) StartFlight();
        if (!onWay || target is null || !Exists(target)) return;

        float before = distance;
        FlyStep(pos, 150f, dt);
        // The distance from before this frame's step decides, so the money is credited in the
        // first flying frame that begins within 10 units.
        if (before < 10f)
        {
            var p = FindObjectOfType<Player>();
            var m = GetComponent<Money>();
            if (p is not null && m is not null) p.myItems.money += m.money;
            Destroy(gameObject);
        }
    }
}
