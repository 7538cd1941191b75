using Deadstack.Engine;
using Deadstack.Engine.Tweens;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;

namespace Deadstack.Game.Progression;

// The soldier and the pet: hiring the soldier and raising his weapon and stack five steps a level, and
// buying the pet once. Each is shown off at its station while the panel is open.
public sealed partial class UpgradeManager
{
    /// <summary>The soldier's last level.</summary>
    public const int CompanionMaxLevel = 10;

    /// <summary>The soldier: the ally on the first child of the registry's <c>ai</c> object.</summary>
    public static AI? Soldier(UIActor? ui)
    {
        var ai = ui?.ai;
        if (ai is null || ai.transform.childCount == 0) return null;
        return ai.transform.GetChild(0).gameObject.GetComponent<AI>();
    }

    /// <summary>The pet on the registry's <c>dog</c> object.</summary>
    public static AnimalAI? Pet(UIActor? ui) => ui?.dog?.GetComponent<AnimalAI>();

    public void CompanionUpgrade()
    {
        ReportPress("Companion", "companion_level");
        StepCompanion(paid: true);
    }

    public void CompanionUpgradeRW() => StepCompanion(paid: false);

    void StepCompanion(bool paid)
    {
        var companion = Record("Companion");
        var ui = UIActor.Instance;
        var p = ThePlayer;
        // Past the last level there is no weapon left to give him.
        if (p is not null && companion.open && companion.level < CompanionMaxLevel && (!paid || p.myItems.money >= companion.cost))
        {
            if (companion.level <= 0) Hire(companion, p, ui, paid);
            else if (!RaiseSoldier(companion, p, ui, paid)) return;
            companion.cost += 50;
            RunStats.UpgradeBought();
        }
        if (ui?.companionUpgradeLevelImage is not null) ui.companionUpgradeLevelImage.fillAmount = companion.process / 5f;
    }

    void Hire(UpgradeInfo companion, Player p, UIActor? ui, bool paid)
    {
        companion.level++;
        ui?.ai?.SetActive(true);
        ui?.companionSoldierOpenImage?.SetActive(false);
        if (paid) p.myItems.money -= companion.cost;
        var soldier = Soldier(ui);
        var root = soldier?.transform.parent;
        if (soldier is null || root is null) return;
        aiLastPos = root.position;
        SetKinematic(root, true);
        ShowOff(root, ui?.companionUpgCam);
        soldier.compPanel = true;
    }

    /// <summary>One step of the soldier's weapon and stack; false when there is no soldier to raise.</summary>
    bool RaiseSoldier(UpgradeInfo companion, Player p, UIActor? ui, bool paid)
    {
        var soldier = Soldier(ui);
        if (soldier is null) return false;
        soldier.SetWeaponModel(companion.level, false);
        if (companion.Step())
        {
            soldier.weaponCount++;
            soldier.anim?.SetInteger("WeaponType_int", soldier.weaponCount);
            soldier.anim?.SetBool("Idle_b", true);
            if (companion.level > CompanionMaxLevel - 1) ShowCompanionMaxed(ui);
        }
        soldier.SetWeaponModel(companion.level, true);
        if (paid) p.myItems.money -= companion.cost;
        soldier.maxStackCount = companion.process + 5 * companion.level;
        PlayUpgradeFlash(soldier.transform.parent);
        return true;
    }

    void ShowCompanionMaxed(UIActor? ui)
    {
        ui?.companionUpgradeCostText?.gameObject?.SetActive(false);
        if (ui?.companionUpgradeLevelText is not null) ui.companionUpgradeLevelText.text = "MAX LEVEL";
        if (ui?.companionUpgradeLevelImage is not null) ui.companionUpgradeLevelImage.fillAmount = 1f;
        ui?.companionButtonRW?.SetActive(false);
        ui?.companionButton?.SetActive(false);
    }

    public void PetUpgrade()
    {
        var pet = Record("Pet");
        var ui = UIActor.Instance;
        var p = ThePlayer;
        // One pet: a second purchase would only take the money (the sold-out button is not the only way in).
        if (p is null || !pet.open || pet.level > 0 || p.myItems.money < pet.cost) return;

        var button = ui?.petBuyButton;
        if (button is not null) SoldOut(button);
        p.myItems.money -= pet.cost;
        pet.level++;
        ui?.dog?.SetActive(true);
        var animal = Pet(ui);
        if (animal is not null)
        {
            aiLastPos = animal.transform.position;
            SetKinematic(animal.transform, true);
            ShowOff(animal.transform, ui?.petUpgCam);
            animal.petPanel = true;
        }
        pet.cost += 50;
        RunStats.UpgradeBought();
    }

    /// <summary>The pet's buy button after the sale: switched off, its caption swapped for the sold-out mark.</summary>
    static void SoldOut(Button button)
    {
        button.interactable = false;
        var image = button.gameObject.GetComponent<Image>();
        if (image is not null) image.enabled = false;
        var t = button.transform;
        for (int i = 0; i < 3 && i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        if (t.childCount > 3) t.GetChild(3).gameObject.SetActive(true);
    }

    /// <summary>Glides a character to the display spot of a station's camera rig.</summary>
    static void ShowOff(Transform who, GameObject? rig)
    {
        if (rig is null || rig.transform.childCount == 0) return;
        Tweens.Move(who, rig.transform.GetChild(0).position, 1f);
    }

    public void CompanionUpgradeCloseButton()
    {
        var ui = UIActor.Instance;
        ClosePanel(ui?.companionUpgradePanel, ui?.companionUpgCam);
        if (Record("Companion").level <= 0) return;
        var soldier = Soldier(ui);
        var root = soldier?.transform.parent;
        if (soldier is null || root is null) return;
        Tweens.Move(root, aiLastPos, 1f);
        soldier.compPanel = false;
    }

    public void PetUpgradeCloseButton()
    {
        var ui = UIActor.Instance;
        ClosePanel(ui?.petUpgradePanel, ui?.petUpgCam);
        if (Record("Pet").level <= 0) return;
        var animal = Pet(ui);
        if (animal is null) return;
        Tweens.Move(animal.transform, aiLastPos, 1f);
        animal.petPanel = false;
    }

    readonly NumberLabel hirePriceLabel = new("{0}");
    Text? hirePriceText;

    /// <summary>The hire button carries the soldier's price too, while he is not hired.</summary>
    void HirePriceFrame(UIActor ui, UpgradeInfo companion)
    {
        if (companion.level > 0 || ui.companionBuyButton is null) return;
        hirePriceText ??= ui.companionBuyButton.transform.Find("Cost")?.gameObject.GetComponent<Text>();
        hirePriceLabel.Show(hirePriceText, companion.cost);
    }

    /// <summary>A soldier hired in an earlier session comes back with his weapon and stack.</summary>
    void RestoreSoldier(UIActor ui, UpgradeInfo companion)
    {
        var soldier = Soldier(ui);
        if (soldier is null) return;
        soldier.weaponCount = companion.level;
        soldier.anim ??= soldier.gameObject.GetComponent<Engine.Animation.Animator>();
        soldier.anim?.SetInteger("WeaponType_int", soldier.weaponCount);
        soldier.anim?.SetBool("Idle_b", true);
        // Only his own weapon shows, whichever of the two set-ups runs first.
        for (int level = 1; level <= CompanionMaxLevel; level++) soldier.SetWeaponModel(level, level == companion.level);
        soldier.maxStackCount = companion.process + 5 * companion.level;
    }
}
