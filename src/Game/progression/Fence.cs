using Deadstack.Engine;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Progression;

/// <summary>
/// A fence zone in front of an area: once the zombie area behind it is cleared, standing at it for a
/// second swings the gate open (child 0) and takes the lock (child 3) off. The villager behind it
/// registers itself in <see cref="companion"/>.
/// </summary>
public sealed class Fence : Behaviour
{
    public bool opened;
    public GameObject? area;
    public int money;
    public GameObject? openingObject;
    public ZombieManager? zombieArea;
    public GameObject? companion;

    /// <summary>The fence in front of the doctor is the base's first; the tutorial can open it on later levels.</summary>
    public override void Awake()
    {
        if (openingObject is not null && openingObject.name == "Doctor" && TutorialManager.Instance is { } tutorial)
            tutorial.ilkFence = this;
    }

    /// <summary>The living enemies behind the fence keep it shut.</summary>
    public bool AreaCleared => zombieArea is null || !Exists(zombieArea) || zombieArea.totalZombie.Count == 0;
}
