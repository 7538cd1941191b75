using System.Globalization;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Tweens;
using Deadstack.Game.App;
using Deadstack.Game.Combat;
using Deadstack.Game.Progression;
using Deadstack.Game.Content.Templates;

namespace Deadstack.Game.Characters;

// Zones and stations: what the player does when a zone enters, stays in or leaves its trigger volume (the
// base, the ground areas and arrows are handled with the trigger dispatch). Station zones open their panel
// after the player has stood still in them for the time bar.
public sealed partial class Player
{

    /// <summary>A panel was closed on the pad the player stands on: no pad opens until the player has walked off it.</summary>
    [NonSerialized] public bool leavePadFirst;

    /// <summary>A station panel's close button ran: control comes back now, and the pad stays shut until left.</summary>
    public void StationClosed()
    {
        panel = false;
        wpPanel = false;
        leavePadFirst = true;
        TimeBarClose();
    }

    /// <summary>A pad may start its time bar: no panel is open or was just closed on it, and the stick is let go.</summary>
    public bool MayOpenPad => !panel && !leavePadFirst && Centred;

    /// <summary>Both joystick axes read exactly 0.</summary>
    bool Centred
    {
        get
        {
            var stick = Movement?.variableJoystick;
            return stick is null || (stick.Horizontal == 0f && stick.Vertical == 0f);
        }
    }

    static bool BonusLevelLive
    {
        get
        {
            var levels = LevelManager.Instance;
            return levels is not null && Exists(levels) && levels.bonusLevel is not null && Exists(levels.bonusLevel);
        }
    }

    /// <summary>Zones and stations entered, other than the base, the ground areas and arrows.</summary>
    void ZoneEnter(GameObject zone)
    {
        var go = zone;
        switch (go.tag)
        {
            case "Skill":
                inSkillArea = go;
                break;
            case "Blueprint":
                if (go.GetComponent<Blueprint>() is { } plot) ResetBoolList(plot);
                break;
            case "Gurbuz":
                // A boss's weapon hurts and throws the player back only while its attack arms it.
                if (go.GetComponent<SkillArea>() is { inSkill: true } weapon)
                {
                    Hurt(weapon.damage);
                    SkillManager.Knock(this, -1500f * go.transform.up);
                }
                break;
        }
    }

    void ZoneStay(GameObject zone)
    {
        var go = zone;
        var ui = UIActor.Instance;
        var upgrades = UpgradeManager.Instance;
        switch (go.tag)
        {
            case "Exchange":
                // Heads that reach the back while the player stands on the point are handed over too, not
                // only those carried in: otherwise they wait for the player to step off and on again.
                if (!exchange && CarriedCount > 0) StartCoroutine(Exchange(go.transform, 1f));
                break;
            case "Utility Upgrade":
                Showroom(ui?.utilityUpgradePanel, ui?.utilityUpgCam, "Utility");
                break;
            case "Character Upgrade":
                Showroom(ui?.characterUpgradePanel, ui?.charUpgCam, "Character");
                break;
            case "Weapon Upgrade":
                Showroom(ui?.wpUpgradePanel, ui?.wpUpgCam, "Weapon");
                break;
            case "Companion Upgrade":
                if (Shop(ui?.companionUpgradePanel, ui?.companionUpgCam, "Companion")) ShowSoldier(ui, upgrades!);
                break;
            case "Pet Shop":
                if (Shop(ui?.petUpgradePanel, ui?.petUpgCam, "Pet")) ShowPet(ui, upgrades!);
                break;
            case "Magic Shop":
                bool wasOpen = panel;
                Shop(ui?.skillsPanel, ui?.magicCam, "Magic");
                if (!wasOpen && panel) LiveOrFind(PlayerSkillManager.Instance, includeInactive: true)?.Control();
                break;
            case "Doctor":
                if (UpgradeManager.IsShown(ui?.doctorPanel) || !MayOpenPad) break;
                if (!Tick()) break;
                OpenDoctor(ui, upgrades);
                break;
            case "Finish":
                // The truck's zone: standing still there takes the player on to the next level.
                if (panel || !Centred || !Tick()) break;
                if (LevelManager.Instance is { } levels && Exists(levels)) levels.StartCoroutine(levels.NextLevel());
                panel = true;
                break;
            case "Fence":
                StayAtFence(go.GetComponent<Fence>(), ui);
                break;
            case "Skill":
                inSkillArea = go.transform.parent?.gameObject ?? go;
                if (go.GetComponent<SkillArea>() is { } hazard)
                {
                    hasarCoolDown += Time.deltaTime;
                    if (hasarCoolDown > hazard.hasarCoolDown)
                    {
                        hasarCoolDown = 0f;
                        Hurt(hazard.damage);
                    }
                }
                break;
            case "Blueprint":
                StayOnBlueprint(go.GetComponent<Blueprint>());
                break;
        }
    }

    void ZoneExit(GameObject zone)
    {
        var go = zone;
        var ui = UIActor.Instance;
        if (IsPad(go.tag)) leavePadFirst = false;
        switch (go.tag)
        {
            case "Utility Upgrade":
                LeaveShowroom(ui?.utilityUpgradePanel, ui);
                break;
            case "Character Upgrade":
                LeaveShowroom(ui?.characterUpgradePanel, ui);
                break;
            case "Weapon Upgrade":
                LeaveShowroom(ui?.wpUpgradePanel, ui);
                break;
            case "Companion Upgrade":
                ui?.companionUpgradePanel?.SetActive(false);
                CommonReset();
                break;
            case "Pet Shop":
                ui?.petUpgradePanel?.SetActive(false);
                CommonReset();
                break;
            case "Doctor":
                ui?.doctorPanel?.SetActive(false);
                CommonReset();
                break;
            case "Finish":
                CommonReset();
                break;
            case "Fence":
                TimeBarClose();
                break;
            case "Skill":
                inSkillArea = null;
                break;
        }
    }

    static bool IsPad(string tag) => tag is "Utility Upgrade" or "Character Upgrade" or "Weapon Upgrade" or "Companion Upgrade"
        or "Pet Shop" or "Magic Shop" or "Doctor";

    /// <summary>The three showroom stations (weapon, character, utility) share their steps.</summary>
    void Showroom(GameObject? stationPanel, GameObject? rig, string key)
    {
        var upgrades = UpgradeManager.Instance;
        if (upgrades is null || !upgrades.Record(key).open) return;
        if (UpgradeManager.IsShown(stationPanel) || !MayOpenPad) return;
        if (!Tick()) return;
        var ui = UIActor.Instance;
        ui?.tiers?.gameObject?.SetActive(true);
        stationPanel?.SetActive(true);
        HideTimeBar();
        OpenRig(rig);
        var root = transform.parent ?? transform;
        upgrades.playerLastPos = root.position;
        UpgradeManager.SetKinematic(root, true);
        MoveToShowSpot(root, rig);
        timeBar = 0f;
        panel = true;
        wpPanel = true;
        ui?.joystickPanel?.SetActive(false);
    }

    /// <summary>The soldier's, the pet's and the magic stations: no bonus level, and the player stays put. True when it opened.</summary>
    bool Shop(GameObject? stationPanel, GameObject? rig, string key)
    {
        var upgrades = UpgradeManager.Instance;
        if (upgrades is null || !upgrades.Record(key).open || BonusLevelLive) return false;
        if (UpgradeManager.IsShown(stationPanel) || !MayOpenPad) return false;
        if (!Tick()) return false;
        stationPanel?.SetActive(true);
        HideTimeBar();
        OpenRig(rig);
        timeBar = 0f;
        panel = true;
        return true;
    }

    void LeaveShowroom(GameObject? stationPanel, UIActor? ui)
    {
        if (panel) return;
        stationPanel?.SetActive(false);
        TimeBarClose();
        ui?.tiers?.gameObject?.SetActive(false);
        Time.timeScale = 1f;
    }

    void OpenDoctor(UIActor? ui, UpgradeManager? upgrades)
    {
        ui?.doctorPanel?.SetActive(true);
        HideTimeBar();
        OpenRig(ui?.doctorCam);
        int cost = (int)(maxHealth - (int)health);
        if (upgrades is not null) upgrades.Record("Doctor").cost = cost;
        if (ui is not null)
        {
            if (ui.doctorHealthText is not null)
                ui.doctorHealthText.text = string.Format(CultureInfo.InvariantCulture, UpgradeManager.DoctorHealthFormat, (int)(health / maxHealth * 100f));
            if (ui.doctorCostText is not null) ui.doctorCostText.text = cost.ToString();
            if (ui.doctorRestoreMoneyButton is not null) ui.doctorRestoreMoneyButton.interactable = health < maxHealth && upgrades is not { Healing: true };
        }
        timeBar = 0f;
        panel = true;
    }

    void StayAtFence(Fence? fence, UIActor? ui)
    {
        if (fence is null || fence.opened || !fence.AreaCleared) return;
        ui?.timeBar?.gameObject?.SetActive(true);
        ui?.lockImage?.gameObject?.SetActive(true);
        timeBarMax = 1f;
        timeBar += Time.deltaTime;
        if (timeBar < 1f) return;
        fence.Open();
        timeBar = 1f;
        Invoke(nameof(TimeBarClose), 1f);
    }

    void StayOnBlueprint(Blueprint? plot)
    {
        if (reqCoolDown > 0f)
        {
            reqCoolDown -= Time.deltaTime;
            return;
        }
        if (plot is null || plot.blueprintType.open || !plot.blueprintType.canUnlock) return;
        var req = plot.blueprintType.required;
        // The remembered requirement index may come from another plot with a longer list.
        // Payments come in pieces of 5, so a purse under 5 pays nothing: it would otherwise end below zero, and
        // a negative purse is refused when the save is read back.
        if (reqBoolList.money && myItems.money >= 5f && reqNameCountList.money < req.Count)
        {
            myItems.money -= 5f;
            req[reqNameCountList.money].count -= 5;
            PayCoinTo(plot);
            reqCoolDown = 0.0001f;
            ResetBoolList(plot);
        }
        plot.Control();
    }

    /// <summary>A coin flies from above the player into the plot's money icon.</summary>
    void PayCoinTo(Blueprint plot)
    {
        var template = Resources.Load(TemplateNames.Money);
        if (template is null) return;
        var coin = Instantiate(template, transform.position + new Vector3(0f, 2f, 0f), transform.rotation);
        coin.tag = ProjectConstants.Tags.Untagged;
        coin.SetActive(true);
        var goal = plot.transform.position;
        if (plot.transform.childCount > 0 && plot.transform.GetChild(0).childCount > 1)
            goal = plot.transform.GetChild(0).GetChild(1).position;
        Tweens.Move(coin.transform, goal, 0.2f).OnComplete(() => Destroy(coin));
    }

    /// <summary>Remembers which requirement of the plot takes money.</summary>
    public void ResetBoolList(Blueprint plot)
    {
        var req = plot.blueprintType.required;
        for (int a = 0; a < req.Count; a++)
        {
            if (req[a].count > 0 && req[a].name == "Money")
            {
                reqBoolList.money = true;
                reqNameCountList.money = a;
            }
        }
    }

    public void TimeBarClose()
    {
        HideTimeBar();
        timeBar = 0f;
    }

    /// <summary>The station timer: 0.5 s of standing still. True when it is full.</summary>
    bool Tick()
    {
        timeBarMax = 0.5f;
        timeBar += Time.deltaTime;
        UIActor.Instance?.timeBar?.gameObject?.SetActive(true);
        return timeBar >= timeBarMax;
    }

    /// <summary>The lock shows only inside the fence's ring, so it goes with it.</summary>
    static void HideTimeBar()
    {
        var ui = UIActor.Instance;
        ui?.timeBar?.gameObject?.SetActive(false);
        ui?.lockImage?.gameObject?.SetActive(false);
    }

    /// <summary>The camera glides to the rig; the player's own rig and the joystick step aside.</summary>
    static void OpenRig(GameObject? rig)
    {
        var ui = UIActor.Instance;
        rig?.SetActive(true);
        ui?.playerCam?.SetActive(false);
        ui?.joystickPanel?.SetActive(false);
    }

    static void MoveToShowSpot(Transform who, GameObject? rig)
    {
        if (rig is null || rig.transform.childCount == 0) return;
        Tweens.Move(who, rig.transform.GetChild(0).position, 1f);
    }

    void CommonReset()
    {
        TimeBarClose();
        Time.timeScale = 1f;
        panel = false;
    }
}
