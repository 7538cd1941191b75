using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Autoplay;

/// <summary>
/// The panels that open over the game: a station's panel is used to buy what the shop rules choose and then
/// closed, the others are answered or closed; and once a station's panel is closed the bot steps off it.
/// </summary>
internal sealed class BotPanels(BotBody body, BotShop shop, BotDoctor doctor) : BotDuty(body)
{
    float panelOpenedAt = -1f;
    float leaveStationUntil = -1f;
    Vector3 leaveFrom;

    /// <summary>Answers the panel on screen; false when none is open.</summary>
    public bool Answer(Player p, UIActor ui)
    {
        bool anyOpen = Shown(ui.traderPanel) || Shown(ui.characterUpgradePanel) || Shown(ui.utilityUpgradePanel) || Shown(ui.doctorPanel)
                       || Shown(ui.wpUpgradePanel) || Shown(ui.companionUpgradePanel) || Shown(ui.petUpgradePanel) || Shown(ui.skillsPanel)
                       || Shown(ui.bossPanel) || Shown(ui.spinWinPanel);
        if (!anyOpen)
        {
            panelOpenedAt = -1f;
            return false;
        }
        hands.Release();
        if (panelOpenedAt < 0f) panelOpenedAt = Now;
        if (hands.settling) return true;

        if (Shown(ui.traderPanel))
        {
            Say("declining the trader");
            TapChild(ui.traderPanel, "Close");
            return true;
        }
        if (Shown(ui.characterUpgradePanel) || Shown(ui.utilityUpgradePanel))
        {
            Say("buying an upgrade");
            // The panel takes a moment to show its buttons; then buy the cheapest step we can pay, one per tap.
            if (Now - panelOpenedAt < 0.3f) return true;
            var panel = Shown(ui.characterUpgradePanel) ? ui.characterUpgradePanel : ui.utilityUpgradePanel;
            var buy = shop.CheapestAffordable(p, ui, panel);
            if (buy is not null) hands.Tap(buy);
            else { TapChild(panel, "Close"); LeaveStation(p); }
            return true;
        }
        if (Shown(ui.doctorPanel))
        {
            Say("healing");
            var restore = ui.doctorRestoreMoneyButton;
            var doctorCost = UpgradeManager.Instance?.Record("Doctor").cost ?? int.MaxValue;
            if (p.health < p.maxHealth && restore is not null && restore.interactable && p.myItems.money >= doctorCost)
            {
                hands.Tap(restore);
                return true;
            }
            // Healing runs a point at a time; close once full (or when it cannot be paid).
            if (p.health >= p.maxHealth || restore is null || !restore.interactable || Now - panelOpenedAt > 6f)
            {
                if (p.health < p.maxHealth) doctor.Refused();
                TapChild(ui.doctorPanel, "Close");
                LeaveStation(p);
            }
            return true;
        }
        if (Shown(ui.wpUpgradePanel))
        {
            Say("upgrading the weapon");
            if (Now - panelOpenedAt < 0.3f) return true;
            var step = ui.wpButton?.GetComponent<Button>();
            var m = UpgradeManager.Instance;
            if (m is not null && BotShop.WeaponStepAffordable(m, p.myItems.money) && step is not null && step.interactable && Shown(ui.wpButton)) hands.Tap(step);
            else { TapChild(ui.wpUpgradePanel, "Close"); LeaveStation(p); }
            return true;
        }
        if (Shown(ui.companionUpgradePanel) || Shown(ui.petUpgradePanel))
        {
            Say("buying a friend");
            if (Now - panelOpenedAt < 0.3f) return true;
            var friendShop = Shown(ui.companionUpgradePanel) ? ui.companionUpgradePanel : ui.petUpgradePanel;
            var buy = Shown(ui.companionUpgradePanel) ? BotShop.SoldierButton(p, ui) : BotShop.PetButton(p, ui);
            if (buy is not null) hands.Tap(buy);
            else { TapChild(friendShop, "Close"); LeaveStation(p); }
            return true;
        }
        if (Shown(ui.bossPanel)) { TapChild(ui.bossPanel, "Continue"); return true; }
        if (Shown(ui.spinWinPanel)) { TapChild(ui.spinWinPanel, "Claim"); return true; }
        var other = Shown(ui.wpUpgradePanel) ? ui.wpUpgradePanel : Shown(ui.companionUpgradePanel) ? ui.companionUpgradePanel
            : Shown(ui.petUpgradePanel) ? ui.petUpgradePanel : ui.skillsPanel;
        Say("closing a panel");
        TapChild(other, "Close");
        LeaveStation(p);
        return true;
    }

    /// <summary>Walks off the station whose panel was just closed; false once that is done.</summary>
    public bool SteppingOff(Vector3 pos)
    {
        if (Now >= leaveStationUntil) return false;
        Say("stepping off the station");
        legs.Walk(pos, pos + Vector3.Normalize(VectorMath.Flat(pos - leaveFrom) + new Vector3(0.01f, 0f, 0.01f)) * 4f, 0f);
        return true;
    }

    void LeaveStation(Player p)
    {
        // The close button puts us back on the station, which would open again if we stood still.
        var pos = BotSight.PlayerAt(p);
        leaveFrom = sight.NearestStation(pos)?.transform.position ?? pos + new Vector3(0f, 0f, 1f);
        leaveStationUntil = Now + 3.5f;
    }

    void TapChild(GameObject? panel, string name)
    {
        var b = panel?.transform.Find(name)?.gameObject.GetComponent<Button>();
        if (b is not null) hands.Tap(b);
    }
}
