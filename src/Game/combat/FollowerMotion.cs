using System.Numerics;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
using Deadstack.Game.Content.Art;

namespace Deadstack.Game.Combat;

/// <summary>The soldier's and the pet's legs: walk to the goal at the walking pace, or stand.</summary>
internal static class FollowerMotion
{
    const float WalkPace = 0.51f;

    public static void Step(NavAgent agent, Animator? anim, bool walking, Vector3 goal)
    {
        agent.isStopped = !walking;
        if (walking) agent.SetDestination(goal);
        anim?.SetFloat(AnimParams.Speed_f, walking ? WalkPace : 0f);
    }
}
