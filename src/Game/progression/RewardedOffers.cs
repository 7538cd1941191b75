using Deadstack.Engine;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Progression;

/// <summary>
/// The economy's offers paid with a rewarded video: revive, the doctor's free heal and the free upgrade
/// steps. Each press sends its attribution event and asks for a video; a video that pays out grants the
/// reward once; the next video is requested either way.
/// </summary>
public static class RewardedOffers
{
    public static void Revive()
    {
        ServiceCalls.AdjustEvent(ProjectConstants.Events.rw_revive_clicked);
        var player = EngineObject.FindObjectOfType<Player>();
        Ask(() => { if (EngineObject.Exists(player)) player!.Revive(); });
    }

    /// <summary>The doctor's free heal.</summary>
    public static void DenemeReklam()
    {
        ServiceCalls.AdjustEvent(ProjectConstants.Events.rw_heal_clicked);
        Ask(() =>
        {
            var m = UpgradeManager.Instance;
            if (EngineObject.Exists(m) && m!.gameObject.activeInHierarchy) m.StartCoroutine(m.DoctorRewardedRestore());
        });
    }

    public static void HealthUpgrade() => Upgrade(m => m.HealthUpgradeRW());
    public static void SpeedUpgrade() => Upgrade(m => m.SpeedUpgradeRW());
    public static void StorageUpgrade() => Upgrade(m => m.CapacityUpgradeRW());
    public static void MoneyUpgrade() => Upgrade(m => m.MoneyUpgradeRW());
    public static void ArmorUpgrade() => Upgrade(m => m.ArmorUpgradeRW());
    public static void WpUpgrade() => Upgrade(m => m.WeaponUpgradeRW());
    public static void CompanionUpgrade() => Upgrade(m => m.CompanionUpgradeRW());

    static void Upgrade(Action<UpgradeManager> step)
    {
        ServiceCalls.AdjustEvent(ProjectConstants.Events.rw_upgrade_clicked);
        Ask(() =>
        {
            var m = UpgradeManager.Instance;
            if (EngineObject.Exists(m)) step(m!);
        });
    }

    static void Ask(Action reward)
    {
        ServiceCalls.ShowRewardedVideo(paid =>
        {
            if (paid) reward();
            ServiceCalls.LoadRewardedVideo();
        }, _ => { });
    }
}
