using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Tweens;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Progression;

/// <summary>
/// The bonus level's vehicle: drives ahead on a road laid in front of it, steers by a sideways drag, slows to a
/// stop past the finish while the camera flies to the wheel; it also turns the wheel once spun and pays the
/// prize where the disc stops.
/// </summary>
public sealed partial class CarControl : Behaviour
{
    public float speed = 65f;
    public float lastPos, lastMousePos, currentMousePos;
    public float currentPos;
    /// <summary>Target x of the vehicle, kept within <see cref="MinX"/> to <see cref="MaxX"/>.</summary>
    public float xPos = StartX;
    public List<GameObject> ways = new();
    /// <summary>The road segment template, whose position is the road's origin, and the finish segment template.</summary>
    public GameObject? way, finishWay;
    /// <summary>The bonus level's own camera.</summary>
    public GameObject? mainCam;
    public bool carkifelekB;
    public bool carkOkay;
    public bool verildi;
    public float carkifelekSpeed;
    public float randomSpeed;
    public bool start;
    public bool finish;

    public const float StartX = 532f, MinX = 526f, MaxX = 536f;
    public const float SegmentLength = 149.5f;
    public static readonly Vector3 RoadOrigin = new(520.78f, 1.86f, 0f);
    const float Braking = 45f;
    const float SteerSeconds = 0.5f, TurnSeconds = 0.3f, FlightSeconds = 2f;

    // The last sideways tween, run in place: a new tween object every frame of a drag would allocate.
    [NonSerialized] float steerFrom, steerTo, steerElapsed = SteerSeconds;

    public override void Start()
    {
        xPos = StartX;
        int styles = Math.Min(4, transform.childCount);
        if (styles > 0) transform.GetChild(GameRandom.Range(0, styles)).gameObject.SetActive(true);
    }

    public override void Update()
    {
        var levels = LevelManager.Instance;
        if (levels is null || !levels.start) return;
        float dt = Time.deltaTime;

        if (finish && speed > 0f)
        {
            speed -= Braking * dt;
            if (speed <= 0f) speed = 0f;
        }

        LayRoad(levels);
        transform.position += transform.forward * (speed * dt);
        TurnWheel(dt);
        if (!finish) Steer(dt);
        Face(dt);
    }

    /// <summary>Up to three segments as the vehicle gets far enough from the origin, then the finish as the fourth.</summary>
    void LayRoad(LevelManager levels)
    {
        int n = ways.Count;
        float d = transform.position.Length();
        if (!((n < 3 && n < (int)(d / SegmentLength)) || n == 3)) return;
        var template = n == 3 ? finishWay : way;
        if (template is null || way is null) return;
        var at = new Vector3(RoadOrigin.X, RoadOrigin.Y, way.transform.position.Z + (n + 2) * SegmentLength);
        var segment = Instantiate(template, at, way.transform.rotation);
        segment.SetActive(true);
        var bonus = levels.bonusLevel is not null && Exists(levels.bonusLevel) ? levels.bonusLevel.transform : transform.parent;
        if (bonus is not null) segment.transform.SetParent(bonus, true);
        ways.Add(segment);
    }

    void Steer(float dt)
    {
        if (GameInput.pointerPressed)
        {
            lastPos = transform.position.X;
            lastMousePos = GameInput.pointerPosition.X;
            Tweens.Kill(transform);
            steerElapsed = SteerSeconds;
        }
        if (GameInput.pointerHeld)
        {
            currentMousePos = GameInput.pointerPosition.X;
            xPos = Math.Clamp(lastPos + (currentMousePos - lastMousePos) / 100f, MinX, MaxX);
            steerFrom = transform.position.X;
            steerTo = xPos;
            steerElapsed = 0f;
        }
        if (steerElapsed < SteerSeconds)
        {
            steerElapsed = MathF.Min(SteerSeconds, steerElapsed + dt);
            var p = transform.position;
            transform.position = new Vector3(steerFrom + (steerTo - steerFrom) * EaseOut(steerElapsed / SteerSeconds), p.Y, p.Z);
        }
    }

    /// <summary>Heads towards the target lane a little ahead, as a fresh 0.3-second turn would in its first frame.</summary>
    void Face(float dt)
    {
        var p = transform.position;
        var dir = new Vector3(xPos, p.Y, p.Z + 5f) - p;
        if (dir.LengthSquared() < 1e-10f) return;
        transform.rotation = Quaternion.Slerp(transform.rotation, VectorMath.LookRotation(dir), EaseOut(Math.Clamp(dt / TurnSeconds, 0f, 1f)));
    }

    static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    public override void OnTriggerEnter(Collider other)
    {
        if (finish || other.gameObject.tag != ProjectConstants.Tags.Finish) return;
        finish = true;
        if (mainCam is null) return;
        var follow = mainCam.GetComponent<Cam>();
        if (follow is not null) follow.enabled = false;
        var wheel = GameObject.FindWithTag(ProjectConstants.Tags.Carkifelek);
        if (wheel is null || wheel.transform.childCount < 2) return;
        var spot = wheel.transform.GetChild(1);
        Tweens.Move(mainCam.transform, spot.position, FlightSeconds);
        Tweens.Rotate(mainCam.transform, spot.eulerAngles, FlightSeconds).OnComplete(() => UIActor.Instance?.spinButton?.SetActive(true));
    }

    /// <summary>Leaves the bonus level (the win panel's button).</summary>
    public void Next() => Leave();

    /// <summary>Leaves the bonus level, as <see cref="Next"/> does.</summary>
    public void SpinRW() => Leave();
}
