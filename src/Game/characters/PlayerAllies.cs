using Deadstack.Game.App;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Characters;

// The soldier's and the pet's stations: once the panel is open, the one already bought steps onto the
// station's display spot and turns there until the panel is closed.
public sealed partial class Player
{
    void ShowSoldier(UIActor? ui, UpgradeManager upgrades)
    {
        if (upgrades.Record("Companion").level < 1) return;
        var soldier = UpgradeManager.Soldier(ui);
        var root = soldier?.transform.parent;
        if (soldier is null || root is null) return;
        upgrades.aiLastPos = root.position;
        UpgradeManager.SetKinematic(root, true);
        MoveToShowSpot(root, ui?.companionUpgCam);
        soldier.compPanel = true;
    }

    void ShowPet(UIActor? ui, UpgradeManager upgrades)
    {
        if (upgrades.Record("Pet").level <= 0) return;
        var pet = UpgradeManager.Pet(ui);
        if (pet is null) return;
        upgrades.aiLastPos = pet.transform.position;
        UpgradeManager.SetKinematic(pet.transform, true);
        MoveToShowSpot(pet.transform, ui?.petUpgCam);
        pet.petPanel = true;
    }
}
