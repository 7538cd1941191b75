/*
 * Moves the player along the weapon list, either for money or free of charge, and fills the panel
 * card that shows progress towards the next weapon. Both button handlers end in StepWeapon, which
 * checks, swaps the visible model, charges and then raises the price. Levels count from 1, so the
 * held weapon is at index level - 1 and the next one at index level.
 */
using Deadstack.Engine;
using Deadstack.Engine.Tweens;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Progression;

// The weapon ladder: each step moves the player towards the next weapon of the list.
public sealed partial class UpgradeManager
{
    public void WeaponUpgrade()
    {
        // Runs before any check, so a press that StepWeapon refuses is reported too.
        ReportPress("Weapon", "gun_level");
        StepWeapon(paid: true);
    }

    public void WeaponUpgradeRW() => StepWeapon(paid: false);

    void StepWeapon(bool paid)
    {
        var weapon = Record("Weapon");
        var player = ThePlayer;
        var list = WeaponManager.Instance?.weapons;
        if (player is null || list is null) return;
        // Stopping at the last weapon applies to free steps as well; only the money check below is
        // skipped for them.
        if (weapon.level >= list.Count || !weapon.open || WeaponGated(weapon)) return;
        if (paid && player.myItems.money < weapon.cost) return;

        // The old model must be hidden before Step, which can change the level used to find it.
        SetWeaponModel(player, weapon.level, false);
        if (weapon.Step())
        {
            var ui = UIActor.Instance;
            // Pictures repeat every ten levels: level 10 gives 10, level 11 gives 1.
            int picture = (weapon.level - 1) % 10 + 1;
            if (ui?.gun1 is not null) ui.gun1.sprite = Resources.Load<Sprite>($"Gun {picture}") ?? ui.gun1.sprite;
            var next = list[weapon.level - 1];
            if (ui?.gun1DamageText is not null) ui.gun1DamageText.text = $"{(int)next.damage.X} - {(int)next.damage.Y}";
        }
        player.anim?.SetInteger("WeaponType_int", (weapon.level - 1) % 10 + 1);
        // Charged before the price rises below, so the player pays the amount that was checked.
        if (paid) player.myItems.money -= weapon.cost;
        SetWeaponModel(player, weapon.level, true);
        player.myWeapon = list[weapon.level - 1];
        PlayUpgradeFlash(player.transform.parent);
        // With a rise of 12, a paid step ending at level 3 adds 36.
        weapon.cost += weapon.level * (paid ? priceRise.weapon : priceRise.weaponVideo);
        RunStats.UpgradeBought();
        WeaponManager.Instance?.Control();
    }

    /// <summary>
    /// A level outside 1 to the child count is ignored.
    /// </summary>
    static void SetWeaponModel(Player p, int level, bool active)
    {
        var holder = p.weapons?.transform;
        if (holder is null || level < 1 || level > holder.childCount) return;
        holder.GetChild(level - 1).gameObject.SetActive(active);
    }

    readonly NumberLabel wpLevelLabel = new("LEVEL {0}");
    int nextWeaponShown = -1;

    /// <summary>The weapon panel's step card: the level, the steps bought towards the next weapon, and that weapon.</summary>
    void WeaponStepCard(UIActor ui, UpgradeInfo weapon)
    {
        wpLevelLabel.Show(ui.wpUpgradeLevelText, weapon.level);
        if (ui.wpUpgradeLevelImage is not null) ui.wpUpgradeLevelImage.fillAmount = weapon.process / 5f;
        var list = WeaponManager.Instance?.weapons;
        int next = list is not null && weapon.level >= 1 && weapon.level < list.Count ? weapon.level : -1;
        // The picture and damage text are refreshed only when the next weapon changes; the level
        // and bar above update on every call.
        if (next == nextWeaponShown) return;
        nextWeaponShown = next;
        // The last weapon has no next one: its card goes.
        ui.gun2?.transform.parent?.gameObject?.SetActive(next >= 0);
        if (next < 0) return;
        if (ui.gun2 is not null) ui.gun2.sprite = WeaponManager.GunSprite(next);
        if (ui.gun2DamageText is not null) ui.gun2DamageText.text = WeaponManager.DamageText(list![next].damage);
    }
}
