using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
using Deadstack.Game.Content.Art;

namespace Deadstack.Game.Combat;

/// <summary>
/// A character that is carried (her parent follows <see cref="target"/>) and then walks to it. The level's
/// animation drives both flags.
/// </summary>
public sealed class Woman : Behaviour
{
    public bool tasima;
    public bool tasindi;
    public GameObject? target;
    public NavAgent? agent;
    public float time;

    [NonSerialized] Animator? anim;

    public override void Start()
    {
        agent ??= GetComponent<NavAgent>();
        anim = GetComponent<Animator>();
    }

    public override void FixedUpdate()
    {
        if (target is null || !Exists(target)) return;
        if (tasima && transform.parent is { } carrier)
        {
            carrier.position = target.transform.position;
            carrier.rotation = target.transform.rotation;
        }
        if (tasindi)
        {
            if (agent is not null && !agent.enabled) agent.enabled = true;
            time += Time.deltaTime;
            anim?.SetBool(AnimParams.Walk, true);
            agent?.SetDestination(target.transform.position);
        }
    }
}
