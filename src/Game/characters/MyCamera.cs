using System.Numerics;
using Deadstack.Engine;

namespace Deadstack.Game.Characters;

/// <summary>A camera rig: while active it is the main camera's target; with <see cref="player"/> set it trails that object.</summary>
public sealed class MyCamera : Behaviour
{
    /// <summary>Offset from the followed object; only y and z are used.</summary>
    public Vector3 distance = new(0f, 15f, -12f);
    public Vector3 lookingDistance;
    public GameObject? player;
    public MainCamera? mainCamera;

    public override void Awake()
    {
        mainCamera = FindObjectOfType<MainCamera>();
        if (mainCamera is not null) mainCamera.target = gameObject;
    }

    public override void Start() => mainCamera = FindObjectOfType<MainCamera>();

    public override void Update()
    {
        if (mainCamera is not null) mainCamera.target = gameObject;
    }

    public override void FixedUpdate()
    {
        if (player is null || !Exists(player)) return;
        var p = player.transform.position;
        transform.position = new Vector3(p.X, p.Y + distance.Y, p.Z + distance.Z);
        transform.LookAt(p + lookingDistance);
    }
}
