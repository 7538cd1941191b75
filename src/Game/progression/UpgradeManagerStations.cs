/*
 * Raises the player's gun through the weapon list, five steps to a level, either for money or for
 * free. Both public entries end in StepWeapon, which makes all its checks before it changes the
 * station entry, the money or the gun. The entry's level is a 1-based position, so level 3 means
 * list[2] and the third child of the weapon holder.
 */
using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Tweens;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Progression;

// The weapon ladder: each step moves the player towards the next weapon of the list.
public sealed partial class UpgradeManager
{
    public void WeaponUpgrade()
    {
        var weapon = UpgradeLists[Control("Weapon")];
        // Sent before StepWeapon's checks, so it carries the level before the step, even when the
        // step is then refused.
        ServiceCalls.UpgradeEvent("gun_level", weapon.level);
        StepWeapon(paid: true);
    }

    public void WeaponUpgradeRW() => StepWeapon(paid: false);

    void StepWeapon(bool paid)
    {
        var weapon = UpgradeLists[Control("Weapon")];
        player ??= FindObjectOfType<Player>();
        var list = WeaponManager.Instance?.weapons;
        if (player is null || list is null) return;
        if (weapon.level >= list.Count || !weapon.open || WeaponGated(weapon)) return;
        if (paid && player.myItems.money < weapon.cost) return;

        // Hidden while level still names the old gun; after the rollover below that number is
        // gone.
        SetWeaponModel(player, weapon.level, false);
        weapon.process++;
        if (weapon.process > 4)
        {
            weapon.level++;
            weapon.process = 0;
            var ui = UIActor.Instance;
            // Pictures repeat every ten levels: level 10 gives 10, level 11 gives 1.
            int picture = (weapon.level - 1) % 10 + 1;
            if (ui?.gun1 is not null) ui.gun1.sprite = Resources.Load<Sprite>($"Gun {picture}") ?? ui.gun1.sprite;
            var next = list[weapon.level - 1];
            if (ui?.gun1DamageText is not null) ui.gun1DamageText.text = $"{(int)next.damage.X} - {(int)next.damage.Y}";
        }
        player.anim?.SetInteger("WeaponType_int", (weapon.level - 1) % 10 + 1);
        if (paid) player.myItems.money -= weapon.cost;
        SetWeaponModel(player, weapon.level, true);
        player.myWeapon = list[weapon.level - 1];
        PlayUpgradeFlash(player.transform.parent);
        // Raised after the charge, using the new level: reaching level 3 at cost 100 takes 100,
        // then asks 136 if paid or 130 if free.
        weapon.cost += weapon.level * (paid ? 12 : 10);
        EconomyStats.UpgradeBought();
        WeaponManager.Instance?.Control();
    }

    static void SetWeaponModel(Player p, int level, bool active)
    {
        var holder = p.weapons?.transform;
        if (holder is null || level < 1 || level > holder.childCount) return;
        holder.GetChild(level - 1).gameObject.SetActive(active);
    }
}
