namespace Deadstack.Game.Characters;

// The carried stack: child 0 of the stack anchor is the item template, every further child one carried item.
public sealed partial class Player
{
    /// <summary>Items carried on the back.</summary>
    public int CarriedCount => stackZone is null ? 0 : Math.Max(0, stackZone.transform.childCount - 1);

    /// <summary>Base capacity plus the boost's percentage of it, truncated.</summary>
    public int StackCapacity => maxStackCount + (int)(stackBoost / 100f * maxStackCount);
}
