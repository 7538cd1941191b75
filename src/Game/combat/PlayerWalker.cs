using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Art;

namespace Deadstack.Game.Combat;

/// <summary>
/// Someone who walks to the player on a navigation agent: the soldier, the pet and the trader. Holds whom it walks
/// to and how far that is; its legs walk to a goal at the walking pace, or stand.
/// </summary>
public abstract class PlayerWalker : Behaviour
{
    public GameObject? target;
    public float distance;
    public bool walking;
    public Animator? anim;
    public NavAgent? navAgent;
    public Player? player;

    const float WalkPace = 0.51f;

    /// <summary>The scene's player, who is the first target too.</summary>
    protected void FindPlayer()
    {
        player = FindObjectOfType<Player>();
        target = player?.gameObject;
    }

    /// <summary>
    /// The agent is off while on show at a station (turning on the spot, it must not be pulled back onto the mesh),
    /// else on; true when it may walk now.
    /// </summary>
    protected bool AgentReady(bool onShow)
    {
        if (navAgent is null) return false;
        if (onShow)
        {
            if (navAgent.enabled) navAgent.enabled = false;
            return false;
        }
        if (!navAgent.enabled) navAgent.enabled = true;
        return true;
    }

    /// <summary>Walks to <paramref name="goal"/> at the walking pace, or stands.</summary>
    protected void Step(bool walk, Vector3 goal)
    {
        if (navAgent is not null)
        {
            navAgent.isStopped = !walk;
            if (walk) navAgent.SetDestination(goal);
        }
        anim?.SetFloat(AnimParams.Speed_f, walk ? WalkPace : 0f);
    }
}
