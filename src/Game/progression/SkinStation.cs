using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Progression;

/// <summary>
/// The wardrobe pad in the base: standing still on it for the time bar opens the skin panel, with the
/// camera on the pad and the character turning in it; the panel's close button gives control back.
/// </summary>
public sealed class SkinStation : Behaviour
{
    public const float Wait = 0.5f;

    public GameObject? panel;
    public GameObject? rig;
    public SkinManager? skins;

    public bool Open => panel is not null && panel.activeInHierarchy;

    public override void OnTriggerStay(Collider other)
    {
        var p = other.gameObject.GetComponent<Player>();
        if (p is null || Open || !p.MayOpenPad) return;
        var ui = UIActor.Instance;
        p.timeBarMax = Wait;
        p.timeBar += Time.deltaTime;
        UpgradeManager.SetActive(ui?.timeBar?.gameObject, true);
        if (p.timeBar < Wait) return;

        UpgradeManager.SetActive(ui?.timeBar?.gameObject, false);
        p.timeBar = 0f;
        p.panel = true;
        p.wpPanel = true;
        UpgradeManager.SetActive(rig, true);
        UpgradeManager.SetActive(ui?.playerCam, false);
        UpgradeManager.SetActive(ui?.joystickPanel, false);
        if (skins is not null)
        {
            skins.value = skins.currentValue;
            skins.Refresh();
        }
        UpgradeManager.SetActive(panel, true);
    }

    public override void OnTriggerExit(Collider other)
    {
        var p = other.gameObject.GetComponent<Player>();
        if (p is null) return;
        p.leavePadFirst = false;
        if (Open) return;
        UpgradeManager.SetActive(UIActor.Instance?.timeBar?.gameObject, false);
        p.timeBar = 0f;
    }

    /// <summary>The close button: panel and rig away, the player's camera and joystick back.</summary>
    public void Close() => UpgradeManager.ClosePanel(panel, rig);
}
