namespace Deadstack.Game.Content.Templates;

/// <summary>
/// The names the game's object templates are registered under as resources, for whoever builds or spawns one.
/// The bosses' are <see cref="Combat.ZombieManager.BossName"/> ("Boss 1" … "Boss 10").
/// </summary>
public static class TemplateNames
{
    public const string Zombie = "Zombie";
    public const string Skeleton = "Skeleton";
    /// <summary>One template for every head: the body it came from is the child shown.</summary>
    public const string Heads = "Heads";
    public const string Health = "Health";
    public const string Key = "Key";
    /// <summary>A boost crate; the boost it carries is the child shown.</summary>
    public const string Rewardeds = "Rewardeds";
    /// <summary>The coin enemies, exchanges and stations pay out.</summary>
    public const string Money = "Money";
    /// <summary>The bigger coin a knock-back blow shakes loose.</summary>
    public const string Money1 = "Money 1";
    public const string Arrow = "Arrow";
    public const string Hit = "Hit";
}
