using Deadstack.Engine;
using Deadstack.Engine.Navigation;

namespace Deadstack.Game.Combat;

// pending: owner builds the real one
/// <summary>The villager entries; the next-level run sends out the ones that join at the new level.</summary>
public sealed partial class CompanionManager : Behaviour
{
    public static CompanionManager? Instance;
    public List<Companions> companions = new();

    public override void Awake() => Instance = this;
}

// pending: owner builds the real one
/// <summary>A villager entry: its template, where it goes, the level it joins at, what it switches on arrival.</summary>
[Serializable]
public sealed partial class Companions
{
    public GameObject? companion;
    public GameObject? area;
    public int level;
    public List<GameObject> openingObjects = new();
    public List<GameObject> closingObjects = new();
}

// pending: owner builds the real one
/// <summary>A rescued villager: released (<see cref="go"/>) and walking to <see cref="target"/>.</summary>
public sealed partial class Companion : Behaviour
{
    public NavAgent? agent;
    public bool go;
    public GameObject? target;
    public Companions comps = new();
}
