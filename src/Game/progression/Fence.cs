using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Tweens;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Progression;

/// <summary>
/// A fence zone in front of an area: once the zombie area behind it is cleared, standing at it for a
/// second swings the gate open (child 0) and takes the lock (child 3) off. The villager behind it
/// registers itself in <see cref="companion"/>. An opened fence stays open across restarts.
/// </summary>
public sealed class Fence : Behaviour
{
    public bool opened;
    public GameObject? area;
    public int money;
    public GameObject? openingObject;
    public ZombieManager? zombieArea;
    public GameObject? companion;

    static readonly Vector3 GateOpen = new(0f, 220f, 0f);

    /// <summary>The fence in front of the doctor is the base's first; the tutorial can open it on later levels.</summary>
    public override void Awake()
    {
        if (openingObject is not null && openingObject.name == "Doctor" && TutorialManager.Instance is { } tutorial)
            tutorial.ilkFence = this;
    }

    public override void Start()
    {
        if (!opened && Preferences.GetString(OpenedKey(gameObject.name), "") == "True") OpenAtOnce();
    }

    /// <summary>Preference key of a fence opened for good: "True" once it is.</summary>
    public static string OpenedKey(string fenceName) => fenceName + "Opened";

    /// <summary>The living enemies behind the fence keep it shut.</summary>
    public bool AreaCleared => zombieArea is null || !Exists(zombieArea) || zombieArea.totalZombie.Count == 0;

    /// <summary>The player opened it: the gate swings, the lock comes off; the villager sees it and walks out.</summary>
    public void Open()
    {
        var t = transform;
        if (t.childCount > 0) Tweens.LocalRotate(t.GetChild(0), GateOpen, 0.5f);
        if (t.childCount > 3) t.GetChild(3).gameObject.SetActive(false);
        opened = true;
        Remember();
    }

    /// <summary>
    /// Open as it stands after the walk-out: the gate open, the lock, the villager and the call for help gone, and
    /// what lay behind it shown. A restart finds it so, and levels that reuse the first layout start with the first one so.
    /// </summary>
    public void OpenAtOnce()
    {
        var t = transform;
        if (t.childCount > 0) t.GetChild(0).localEulerAngles = GateOpen;
        if (t.childCount > 3) t.GetChild(3).gameObject.SetActive(false);
        if (t.childCount > 4) t.GetChild(4).gameObject.SetActive(false);
        if (openingObject is not null) openingObject.SetActive(true);
        if (companion is not null)
        {
            companion.SetActive(false);
            var spot = companion.transform.parent;
            if (spot is not null && spot.childCount > 1) spot.GetChild(1).gameObject.SetActive(false);
        }
        opened = true;
        Remember();
    }

    void Remember() => Preferences.SetString(OpenedKey(gameObject.name), "True");
}
