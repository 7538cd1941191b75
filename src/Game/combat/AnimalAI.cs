using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Combat;

/// <summary>
/// The pet: trots along at the player's right side, always facing the player, and makes the player's
/// carrying capacity 15 % larger. On show at the pet station it turns on the spot with its agent off.
/// </summary>
public sealed class AnimalAI : PlayerWalker
{
    /// <summary>On show at the pet station.</summary>
    public bool petPanel;

    /// <summary>The capacity bonus, in percent of the player's base capacity.</summary>
    public const float StackBoost = 15f;


    public override void Start()
    {
        FindPlayer();
        navAgent = GetComponent<NavAgent>();
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        if (player is not null) player.stackBoost = StackBoost;
    }

    public override void Update()
    {
        var p = player;
        if (p is null || !Exists(p)) return;
        float dt = Time.deltaTime;
        if (navAgent is not null && p.Movement is { } pace) navAgent.speed = pace.speed;
        target = p.gameObject;
        var playerPos = p.transform.position;
        distance = Vector3.Distance(transform.position, playerPos);

        if (petPanel) transform.Rotate(0f, 90f * dt, 0f);
        else Facing.TurnTowards(transform, playerPos, dt, 0.5f);

        if (distance > AI.LeashDistance && navAgent is not null && !petPanel && Reachable.Near(playerPos, 3f, out var near))
            navAgent.Warp(near);

        walking = distance > AI.KeepClose;
        var goal = playerPos + 2f * p.transform.right;
        if (Showroom.Aside(p, -1f, out var aside))
        {
            goal = aside;
            walking = Vector3.Distance(transform.position, aside) > Showroom.Arrive;
        }

        if (AgentReady(petPanel)) Step(walking, goal);
    }
}
