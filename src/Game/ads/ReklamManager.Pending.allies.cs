namespace Deadstack.Game.Ads;

// pending: owner builds the real one
public sealed partial class ReklamManager
{
    /// <summary>The soldier's free step, paid with a rewarded video.</summary>
    public void CompanionUpgrade() => Upgrade(m => m.CompanionUpgradeRW());
}
