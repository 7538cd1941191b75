using Deadstack.Engine;

namespace Deadstack.Game.Progression;

/// <summary>What the economy loop has turned over since the game scene started, for the run report and balance checks.</summary>
public sealed class EconomyStats : Behaviour
{
    public static EconomyStats? Instance;

    public int headsExchanged;
    public float moneyEarned;
    public int deaths;
    public int upgradesBought;

    public override void Awake() => Instance = this;

    static EconomyStats? Live => Exists(Instance) ? Instance : null;

    public static void HeadExchanged() { if (Live is { } s) s.headsExchanged++; }
    public static void MoneyEarned(float amount) { if (Live is { } s) s.moneyEarned += amount; }
    public static void Died() { if (Live is { } s) s.deaths++; }
    public static void UpgradeBought() { if (Live is { } s) s.upgradesBought++; }
}
