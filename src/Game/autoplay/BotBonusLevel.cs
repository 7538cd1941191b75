using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.UI;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Autoplay;

/// <summary>The bonus level: into the portal three keys open, then the drive to the wheel and a spin; and how many were played.</summary>
internal sealed class BotBonusLevel(BotBody body) : BotDuty(body)
{
    public int played;
    bool wasIn;

    /// <summary>Notes a bonus level entered since the last frame.</summary>
    public void Note()
    {
        var levels = LevelManager.Instance;
        if (levels is null) return;
        bool inBonus = levels.bonusLevel is not null && EngineObject.Exists(levels.bonusLevel);
        if (inBonus && !wasIn) played++;
        wasIn = inBonus;
    }

    /// <summary>Three keys open a portal beside the player: the bonus level's wheel is worth the detour.</summary>
    public bool EnterPortal(Player p, Vector3 pos)
    {
        if (p.portal is not { } portal || !EngineObject.Exists(portal) || !portal.activeInHierarchy) return false;
        Say("entering the portal");
        legs.Walk(pos, portal.transform.position, 0f);
        return true;
    }

    /// <summary>The drive to the wheel: tap to start, let the vehicle run, spin once the button shows.</summary>
    public bool Drive(UIActor ui)
    {
        var levels = LevelManager.Instance;
        if (levels is null || levels.bonusLevel is null || !EngineObject.Exists(levels.bonusLevel)) return false;
        if (hands.settling) return true;
        if (Shown(ui.spinButton) && ui.spinButton.GetComponent<Button>() is { } spin)
        {
            Say("spinning the wheel");
            hands.Tap(spin);
        }
        else if (!levels.start && Shown(ui.swipeScreen) && !Shown(ui.levelGecis.gameObject))
        {
            Say("starting the drive");
            hands.TapScreen();
        }
        else
        {
            Say("driving to the wheel");
            hands.Release();
        }
        return true;
    }
}
