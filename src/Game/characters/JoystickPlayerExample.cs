using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Input;
using Deadstack.Engine.Physics;
using Deadstack.Engine.UI;
using Deadstack.Game.Progression;
using Deadstack.Game.Content.Art;

namespace Deadstack.Game.Characters;

/// <summary>
/// Steers the player's root: every physics step it faces the joystick direction (world axes) and walks
/// forward at <see cref="speed"/>, unless something solid stands within a unit in front.
/// </summary>
public sealed class JoystickPlayerExample : Behaviour
{
    public float speed = 8f;
    public Joystick? variableJoystick;
    public Rigidbody? rb;
    public Vector3 firstEuler;
    public Animator? anim;
    public Player? player;

    [NonSerialized] Player? model;
    /// <summary>Where the root last stood under its own control (body kinematic).</summary>
    [NonSerialized] Vector3 steady;
    [NonSerialized] bool hasSteady;

    const float RayHeight = 0.5f;
    const float RayLength = 1f;

    public override void Start()
    {
        var first = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        anim = first?.GetComponent<Animator>();
        model = first?.GetComponent<Player>();
        player = FindObjectOfType<Player>();
    }

    public override void FixedUpdate()
    {
        if (model is not null && model.dead) return;
        if ((rb ?? GetComponent<Rigidbody>()) is { isKinematic: true })
        {
            steady = transform.position;
            hasSteady = true;
        }
        float v = variableJoystick?.Vertical ?? 0f;
        float h = variableJoystick?.Horizontal ?? 0f;
        var input = Runtime.Current.input;

        if (!Steering(input))
        {
            anim?.SetFloat(AnimParams.Speed_f, 0f);
        }
        else if (BonusLevelLive())
        {
            // The bonus level drives itself; the stick does nothing there.
        }
        else if (v == 0f && h == 0f)
        {
            anim?.SetFloat(AnimParams.Speed_f, 0f);
        }
        else
        {
            anim?.SetFloat(AnimParams.Speed_f, 1f);
            var t = transform;
            t.LookAt(t.position + new Vector3(h, 0f, v));
            if (!ControlFrontObject()) t.position += t.forward * (speed * Time.fixedDeltaTime);
        }

        if (input.pointerPressed) isKinematicEnable();
    }

    /// <summary>
    /// The stick is being worked: the pointer is held, or a steering key or gamepad axis is in use
    /// (the desktop's stand-ins for a finger on the screen).
    /// </summary>
    public static bool Steering(InputState input)
    {
        if (input.pointerHeld) return true;
        return input.GetKey(Key.W) || input.GetKey(Key.A) || input.GetKey(Key.S) || input.GetKey(Key.D)
               || input.GetKey(Key.Up) || input.GetKey(Key.Down) || input.GetKey(Key.Left) || input.GetKey(Key.Right)
               || input.GetAxis("Horizontal") != 0f || input.GetAxis("Vertical") != 0f;
    }

    static bool BonusLevelLive()
    {
        var levels = LevelManager.Instance;
        return levels is not null && Exists(levels.bonusLevel);
    }

    /// <summary>True when a solid collider on the default layer stands within a unit ahead; trigger volumes never block.</summary>
    public bool ControlFrontObject()
    {
        var t = transform;
        if (!Physics.Raycast(t.position + new Vector3(0f, RayHeight, 0f), t.forward, out var hit, RayLength, ProjectConstants.Layers.DefaultMask))
            return false;
        return !hit.collider.isTrigger;
    }

    /// <summary>Makes the root's body kinematic again (called by name after a knock-back).</summary>
    public void isKinematicEnable()
    {
        var body = rb ?? GetComponent<Rigidbody>();
        if (body is null || body.isKinematic) return;
        body.isKinematic = true;
        // A hard throw can carry the body through a fence or the border wall in one step; walking back is
        // then impossible, so it lands just short of what it passed through.
        if (!hasSteady) return;
        var t = transform;
        var from = steady + new Vector3(0f, RayHeight, 0f);
        var path = new Vector3(t.position.X, steady.Y, t.position.Z) + new Vector3(0f, RayHeight, 0f) - from;
        float length = path.Length();
        if (length < 1e-3f) return;
        var dir = path / length;
        if (Physics.Raycast(from, dir, out var hit, length, ProjectConstants.Layers.DefaultMask) && !hit.collider.isTrigger)
            t.position = steady + dir * MathF.Max(0f, hit.distance - 0.6f);
    }
}
