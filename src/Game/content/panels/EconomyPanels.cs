using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content.Hud;
using Deadstack.Game.Progression;
using static Deadstack.Game.Content.Hud.UiFactory;

namespace Deadstack.Game.Content.Panels;

/// <summary>
/// Hooks the economy's panels up to their logic: the buy and watch-video buttons of the character,
/// weapon, soldier and pet stations, the doctor's heal buttons, the trader's offer, the revive button and every close button.
/// The HUD builder makes the panels; this wires their buttons. Handlers look their
/// target up when pressed, so they survive a scene rebuild.
/// </summary>
public static class EconomyPanels
{
    public const string CloseName = "Close";
    public const string TraderAcceptName = "Accept";

    /// <summary>
    /// Gives null when the instance does not exist, and the handlers call through ?., so a press
    /// with no manager in the scene does nothing.
    /// </summary>
    static UpgradeManager? Upgrades => EngineObject.Exists(UpgradeManager.Instance) ? UpgradeManager.Instance : null;
    static ReklamManager? Offers => EngineObject.Exists(ReklamManager.Instance) ? ReklamManager.Instance : null;
    static Player? ThePlayer => EngineObject.FindObjectOfType<Player>();

    public static void Wire(UIActor ui)
    {
        OnClick(ui.healthButton, () => Upgrades?.HealthUpgrade());
        OnClick(ui.speedButton, () => Upgrades?.SpeedUpgrade());
        OnClick(ui.capacityButton, () => Upgrades?.CapacityUpgrade());
        OnClick(ui.moneyButton, () => Upgrades?.MoneyUpgrade());
        OnClick(ui.armorButton, () => Upgrades?.ArmorUpgrade());
        OnClick(ui.healthButtonRW, () => Offers?.HealthUpgrade());
        OnClick(ui.speedButtonRW, () => Offers?.SpeedUpgrade());
        OnClick(ui.capacityButtonRW, () => Offers?.StorageUpgrade());
        OnClick(ui.moneyButtonRW, () => Offers?.MoneyUpgrade());
        OnClick(ui.armorButtonRW, () => Offers?.ArmorUpgrade());

        OnClick(ui.wpButton, () => Upgrades?.WeaponUpgrade());
        OnClick(ui.wpButtonRW, () => Offers?.WpUpgrade());
        OnClick(ui.companionButton, () => Upgrades?.CompanionUpgrade());
        OnClick(ui.companionBuyButton, () => Upgrades?.CompanionUpgrade());
        OnClick(ui.companionButtonRW, () => Offers?.CompanionUpgrade());
        ui.petBuyButton.onClick.AddListener(() => Upgrades?.PetUpgrade());

        OnClick(ui.characterUpgradePanel, CloseName, () => Upgrades?.CharacterUpgradeCloseButton());
        OnClick(ui.utilityUpgradePanel, CloseName, () => Upgrades?.UtilityUpgradeCloseButton());
        OnClick(ui.wpUpgradePanel, CloseName, () => Upgrades?.WeaponUpgradeCloseButton());
        OnClick(ui.companionUpgradePanel, CloseName, () => Upgrades?.CompanionUpgradeCloseButton());
        OnClick(ui.petUpgradePanel, CloseName, () => Upgrades?.PetUpgradeCloseButton());

        ui.doctorRestoreMoneyButton.onClick.AddListener(() => Upgrades?.DoctorMoneyButton());
        OnClick(ui.doctorPanel, CloseName, () => Upgrades?.DoctorCloseButton());
        OnClick(ui.doctorPanel, HudBuilder.FreeHealName, () => Offers?.DenemeReklam());

        OnClick(ui.traderPanel, TraderAcceptName, () => ThePlayer?.Trader());
        OnClick(ui.traderPanel, CloseName, () => ThePlayer?.DismissTrader());

        ui.reviveButton.onClick.AddListener(() => Offers?.Revive());
    }
}
