using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Templates;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Combat;

/// <summary>The ragdoll switch of a knock-back body: limp and flung back and up, or held still.</summary>
public abstract class KnockBackBody : Behaviour
{
    public float time;
    public float backpower = 800f;
    public float upPower = 600f;

    [NonSerialized] readonly List<Rigidbody> bodies = new();
    [NonSerialized] readonly List<Collider> colliders = new();

    public override void Start() => SetRagdoll(false);

    public void SetRagdoll(bool active)
    {
        gameObject.GetComponentsInChildren(bodies, includeInactive: true);
        var back = -backpower * transform.forward;
        var up = upPower * transform.up;
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].isKinematic = !active;
            if (!active) continue;
            bodies[i].AddForce(back);
            bodies[i].AddForce(up);
        }
        if (transform.childCount == 0) return;
        transform.GetChild(0).gameObject.GetComponentsInChildren(colliders, includeInactive: true);
        for (int i = 0; i < colliders.Count; i++) colliders[i].enabled = active;
    }
}

/// <summary>Scenery flung once, <see cref="KnockBackBody.time"/> seconds after the level's truck was called.</summary>
public sealed class GeriFirlama : KnockBackBody
{
    public bool okay;

    public override void Update()
    {
        var levels = LevelManager.Instance;
        if (levels is null || !levels.truckComing) return;
        time -= Time.deltaTime;
        if (time <= 0f && !okay)
        {
            SetRagdoll(true);
            okay = true;
        }
    }
}

/// <summary>Scenery flung by a bus, dropping a coin worth 14 on every contact.</summary>
public sealed class GeriFirlama1 : KnockBackBody
{
    /// <summary>Pairs of its colliders and a bus's that touch now: a contact begins when the first one does (the
    /// limbs switched on by the fling touching the same bus are the same contact, not another coin).</summary>
    [NonSerialized] int busTouches;

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(ProjectConstants.Tags.Bus) && busTouches > 0) busTouches--;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ProjectConstants.Tags.Bus)) return;
        if (busTouches++ > 0) return;
        var template = Resources.Load(TemplateNames.Money1);
        if (template is not null)
        {
            var pos = transform.position;
            var coin = Instantiate(template, pos + new System.Numerics.Vector3(0f, 1f, 0f), transform.rotation);
            Drops.Throw(coin, pos);
            var worth = coin.GetComponent<Money>();
            if (worth is not null) worth.money = 14f;
        }
        SetRagdoll(true);
    }
}

/// <summary>
/// A vehicle driving a road end to end: waits at one end, drives to the other at <see cref="speed"/>, turns
/// about and waits again. Tagged "Bus", it flings the knock-back bodies standing in its way.
/// </summary>
public sealed class BusDrive : Behaviour
{
    public Vector3 from, to;
    public float speed = 14f;
    /// <summary>Seconds at each end of the road.</summary>
    public float wait = 60f;
    /// <summary>Seconds before the first pass.</summary>
    public float firstWait = 3f;

    [NonSerialized] float waited;
    [NonSerialized] bool driving, outward = true, started;

    public override void Update()
    {
        var t = transform;
        if (!started)
        {
            started = true;
            t.position = from;
            Face(to - from);
            waited = wait - firstWait;
        }
        float dt = Time.deltaTime;
        if (!driving)
        {
            waited += dt;
            if (waited < wait) return;
            driving = true;
        }
        var goal = outward ? to : from;
        var step = goal - t.position;
        float left = step.Length();
        float move = speed * dt;
        if (move >= left)
        {
            t.position = goal;
            driving = false;
            waited = 0f;
            outward = !outward;
            Face(-step);
            return;
        }
        t.position += step * (move / left);
    }

    void Face(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-6f) transform.rotation = VectorMath.LookRotation(direction);
    }
}
