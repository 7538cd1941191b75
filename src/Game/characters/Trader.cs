using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Navigation;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Characters;

/// <summary>
/// The walking trader: called by a cleared zombie area when the player's stack is full, it walks up to
/// the player and, once within 5, freezes the game behind its offer panel (trade the stack for a video).
/// </summary>
public sealed class Trader : PlayerWalker
{
    public bool petPanel;

    public override void Start()
    {
        FindPlayer();
        navAgent = GetComponent<NavAgent>();
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
    }

    public override void Update()
    {
        if (player is null || !Exists(player)) return;
        var playerPos = player.transform.position;
        distance = Vector3.Distance(transform.position, playerPos);

        if (distance > 30f && navAgent is not null)
            navAgent.nextPosition = NavMesh.RandomPoint(playerPos, 25f, 30);

        if (distance <= 5f)
        {
            Step(false, playerPos);
            var levels = LevelManager.Instance;
            bool bonusLive = levels is not null && levels.bonusLevel is not null && Exists(levels.bonusLevel);
            if (!bonusLive)
            {
                // The offer is shown once per approach, not once per frame while it waits.
                var panel = UIActor.Instance?.traderPanel;
                if (panel is not null && !panel.activeSelf)
                {
                    ServiceCalls.AdjustEvent(ProjectConstants.Events.rw_tradeoffer_shown);
                    panel.SetActive(true);
                }
                Time.timeScale = 0f;
            }
        }
        else
        {
            walking = true;
            Step(true, playerPos + 2f * player.transform.right);
        }
    }
}
