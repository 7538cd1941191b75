using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Physics;

namespace Deadstack.Game.Characters;

/// <summary>Money won at the spin wheel: flies to the wheel's vehicle and is credited without the money upgrade.</summary>
public sealed class DroppedObj1 : Behaviour
{
    public Vector3 toPos;
    public float time = 1f;
    public float distance = 25f;
    public GameObject? player;
    public GameObject? ai;
    public GameObject? target;
    public bool onWay;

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
        distance = target is not null && Exists(target) ? Vector3.Distance(pos, target.transform.position) : 25f;
        if (time <= 0f && !onWay)
        {
            onWay = true;
            var rb = GetComponent<Rigidbody>();
            if (rb is not null) rb.isKinematic = true;
        }
        if (!onWay || target is null || !Exists(target)) return;

        float before = distance;
        toPos = target.transform.position;
        pos += VectorMath.Up * (50f * dt);
        transform.position = VectorMath.MoveTowards(pos, toPos, 150f * dt);
        if (before < 10f)
        {
            var p = FindObjectOfType<Player>();
            var m = GetComponent<Money>();
            if (p is not null && m is not null) p.myItems.money += m.money;
            Destroy(gameObject);
        }
    }
}
