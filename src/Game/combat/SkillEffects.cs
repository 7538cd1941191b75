using System.Numerics;
using Deadstack.Engine;

namespace Deadstack.Game.Combat;

/// <summary>Keeps a part turning about one of its own axes (a rolling rock, a saw blade, a fire ball).</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 degreesPerSecond = new(0f, 360f, 0f);

    public override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}

/// <summary>One arrow of an arrow rain: drops from above somewhere over its area, sticks in the ground for a moment, goes.</summary>
public sealed class RainArrow : Behaviour
{
    public float radius = 3f;
    public float height = 12f;
    public float fallSpeed = 20f;
    public float stuckFor = 1.5f;

    [NonSerialized] float stuck;

    public override void OnEnable()
    {
        var centre = transform.parent is { } area ? area.position : transform.position;
        var offset = GameRandom.insideUnitCircle * radius;
        transform.position = new Vector3(centre.X + offset.X, height, centre.Z + offset.Y);
        // Point down, turned at random about the vertical.
        transform.rotation = VectorMath.Euler(90f, GameRandom.Range(0f, 360f), 0f);
        stuck = 0f;
    }

    public override void Update()
    {
        var p = transform.position;
        if (p.Y > 0.3f)
        {
            p.Y = MathF.Max(0.3f, p.Y - fallSpeed * Time.deltaTime);
            transform.position = p;
            return;
        }
        stuck += Time.deltaTime;
        if (stuck >= stuckFor) Destroy(gameObject);
    }
}

/// <summary>A saw let out along its lane: runs to the lane's end and back until the lanes go.</summary>
public sealed class LaneSaw : Behaviour
{
    public float length = 10f;
    public float speed = 14f;

    [NonSerialized] Vector3 home;
    [NonSerialized] float along;
    [NonSerialized] float way = 1f;

    public override void OnEnable()
    {
        home = transform.localPosition;
        along = 0f;
        way = 1f;
    }

    public override void Update()
    {
        along += way * speed * Time.deltaTime;
        if (along >= length) { along = length; way = -1f; }
        else if (along <= 0f) { along = 0f; way = 1f; }
        transform.localPosition = home + new Vector3(0f, 0f, along);
        transform.Rotate(900f * Time.deltaTime, 0f, 0f);
    }
}
