using Deadstack.Engine;

namespace Deadstack.Game.App;

/// <summary>Sits on each level's root object; level progression reads where the level's truck stands.</summary>
public sealed class LevelActor : Behaviour
{
    public GameObject? truck;
}

/// <summary>The game scene's registry of its camera object.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? Instance { get => instance.Value; set => instance.Value = value; }

    static readonly PerRuntime<GameManager?> instance = new();
    public GameObject? cam;

    public override void Awake() => Instance = this;
}
