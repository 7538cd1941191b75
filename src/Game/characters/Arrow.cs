using Deadstack.Engine;
using Deadstack.Engine.Physics;

namespace Deadstack.Game.Characters;

/// <summary>The arrow a skeleton shoots: flies at 30 units a second and sticks in the first solid thing ahead.</summary>
public sealed class Arrow : Behaviour, IReusable
{
    public RaycastHit hit;

    const float Speed = 30f;
    const float Reach = 1f;

    public override void Update()
    {
        var t = transform;
        var forward = t.forward;
        // Trigger volumes never stop it, so they are left out of the cast rather than hiding a wall behind them.
        if (Physics.Raycast(t.position, forward, out hit, Reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        t.position += forward * (Speed * Time.deltaTime);
    }

    // Whether it is stuck is asked afresh every frame; only the last cast is left over.
    void IReusable.OnReuse() => hit = default;
}
