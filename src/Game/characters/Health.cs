using System.Numerics;
using Deadstack.Engine;

namespace Deadstack.Game.Characters;

/// <summary>A world-space health bar: the first child of the child named "Health" is scaled to the share left.</summary>
public sealed class Health : Behaviour
{
    public float health = 100f;
    public float totalHealth = 100f;
    public GameObject? healthBar;

    public override void Start() => healthBar = transform.Find("Health")?.gameObject;

    public override void Update()
    {
        if (healthBar is null || healthBar.transform.childCount == 0) return;
        float share = totalHealth != 0f ? health / totalHealth : 0f;
        var s = new Vector3(share, 1f, 1f);
        var fill = healthBar.transform.GetChild(0);
        if (fill.localScale != s) fill.localScale = s;
    }
}
