using Deadstack.Engine;
using Deadstack.Engine.Animation;
using Deadstack.Engine.Tweens;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Progression;

// The weapon ladder, the hired soldier and the pet: stations that sell things other than character values.
public sealed partial class UpgradeManager
{
    public void WeaponUpgrade()
    {
        var weapon = UpgradeLists[Control("Weapon")];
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

        SetWeaponModel(player, weapon.level, false);
        weapon.process++;
        if (weapon.process > 4)
        {
            weapon.level++;
            weapon.process = 0;
            var ui = UIActor.Instance;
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

    public void CompanionUpgrade()
    {
        var companion = UpgradeLists[Control("Companion")];
        ServiceCalls.UpgradeEvent("companion_level", companion.level);
        StepCompanion(paid: true);
    }

    public void CompanionUpgradeRW() => StepCompanion(paid: false);

    void StepCompanion(bool paid)
    {
        var companion = UpgradeLists[Control("Companion")];
        player ??= FindObjectOfType<Player>();
        var ui = UIActor.Instance;
        var soldier = ui is null ? null : Soldier(ui);
        if (player is not null && companion.open && (!paid || player.myItems.money >= companion.cost))
        {
            if (companion.level <= 0)
            {
                companion.level++;
                SetActive(ui?.ai, true);
                SetActive(ui?.companionSoldierOpenImage, false);
                var holder = soldier?.transform.parent;
                if (holder is not null)
                {
                    aiLastPos = holder.position;
                    SetKinematic(holder, true);
                    if (ui?.companionUpgCam is { } cam && cam.transform.childCount > 0) Tweens.Move(holder, cam.transform.GetChild(0).position, 1f);
                }
                if (paid) player.myItems.money -= companion.cost;
                if (soldier is not null) soldier.compPanel = true;
            }
            else
            {
                SetSoldierWeapon(soldier, companion.level, false);
                companion.process++;
                if (companion.process > 4)
                {
                    companion.level++;
                    companion.process = 0;
                    if (soldier is not null)
                    {
                        soldier.weaponCount++;
                        soldier.anim?.SetInteger("WeaponType_int", soldier.weaponCount);
                        soldier.anim?.SetBool("Idle_b", true);
                    }
                    if (companion.level > 9)
                    {
                        SetActive(ui?.companionUpgradeCostText?.gameObject, false);
                        if (ui?.companionUpgradeLevelText is not null) ui.companionUpgradeLevelText.text = "MAX LEVEL";
                        if (ui?.companionUpgradeLevelImage is not null) ui.companionUpgradeLevelImage.fillAmount = 1f;
                        SetActive(ui?.companionButtonRW, false);
                        SetActive(ui?.companionButton, false);
                    }
                }
                SetSoldierWeapon(soldier, companion.level, true);
                if (paid) player.myItems.money -= companion.cost;
                if (soldier is not null)
                {
                    soldier.maxStackCount = companion.process + 5 * companion.level;
                    PlayUpgradeFlash(soldier.transform.parent);
                }
            }
            companion.cost += 50;
            EconomyStats.UpgradeBought();
        }
        if (ui?.companionUpgradeLevelImage is not null && companion.level <= 9) ui.companionUpgradeLevelImage.fillAmount = companion.process / 5f;
    }

    static void SetSoldierWeapon(AI? soldier, int level, bool active)
    {
        var holder = soldier?.weapons?.transform;
        if (holder is null || level < 1 || level > holder.childCount) return;
        holder.GetChild(level - 1).gameObject.SetActive(active);
    }

    public void PetUpgrade()
    {
        var pet = UpgradeLists[Control("Pet")];
        player ??= FindObjectOfType<Player>();
        var ui = UIActor.Instance;
        if (player is null || !pet.open || player.myItems.money < pet.cost) return;
        var button = ui?.petBuyButton;
        if (button is not null)
        {
            button.interactable = false;
            var image = button.gameObject.GetComponent<Image>();
            if (image is not null) image.enabled = false;
            var t = button.transform;
            for (int i = 0; i < 4 && i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(i == 3);
        }
        player.myItems.money -= pet.cost;
        pet.level++;
        SetActive(ui?.dog, true);
        var animal = ui?.dog?.GetComponent<AnimalAI>();
        if (animal is not null)
        {
            aiLastPos = animal.transform.position;
            SetKinematic(animal.transform, true);
            if (ui?.petUpgCam is { } cam && cam.transform.childCount > 0) Tweens.Move(animal.transform, cam.transform.GetChild(0).position, 1f);
            animal.petPanel = true;
        }
        pet.cost += 50;
        EconomyStats.UpgradeBought();
    }
}
