/*
 * Copies the target's pose each LateUpdate while following, and replaces that with a move and a
 * rotate tween when the target changes. The move's completion turns following back on.
 */
using Deadstack.Engine;
using Deadstack.Engine.Tweens;

namespace Deadstack.Game.Characters;

/// <summary>The scene's camera: sits on the active rig, and glides over <see cref="time"/> seconds when the rig changes.</summary>
public sealed class MainCamera : Behaviour
{
    public float time = 1f;
    public GameObject? target;
    public GameObject? lastTarget;
    public bool targetChanged;
    public bool following;

    public override void Start()
    {
        following = true;
        // Counts the first rig as already seen, so the camera snaps to it without a glide.
        lastTarget = target;
    }

    public override void LateUpdate()
    {
        if (target != lastTarget)
        {
            lastTarget = target;
            targetChanged = true;
        }
        else if (!targetChanged)
        {
            if (following && target is not null && Exists(target))
                transform.SetPositionAndRotation(target.transform.position, target.transform.rotation);
            return;
        }

        following = false;
        if (target is not null && Exists(target))
        {
            var goal = target.transform;
            // The goal is read once, so a rig that moves during the glide is only caught up with
            // when following resumes.
            Tweens.Move(transform, goal.position, time).OnComplete(() => following = true);
            Tweens.Rotate(transform, goal.eulerAngles, time);
        }
        else following = true;
        targetChanged = false;
    }
}
