using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Progression;

/// <summary>
/// A pad in the base that opens a screen of its own: standing still on it for the time bar opens the
/// screen (with the camera on the pad when the station has a rig) and hides the joystick; closing gives
/// control back, and the pad stays shut until the player has walked off it.
/// </summary>
public abstract class PadStation : Behaviour
{
    public const float Wait = 0.5f;

    public GameObject? rig;

    public abstract bool Open { get; }

    /// <summary>Shows the station's screen.</summary>
    protected abstract void Show();

    /// <summary>Takes the station's screen away (it may already be gone).</summary>
    protected abstract void Hide();

    public override void OnTriggerStay(Collider other)
    {
        var p = other.gameObject.GetComponent<Player>();
        if (p is null || Open || !p.MayOpenPad) return;
        var ui = UIActor.Instance;
        p.timeBarMax = Wait;
        p.timeBar += Time.deltaTime;
        ui?.timeBar?.gameObject?.SetActive(true);
        if (p.timeBar < Wait) return;

        ui?.timeBar?.gameObject?.SetActive(false);
        p.timeBar = 0f;
        p.panel = true;
        p.wpPanel = true;
        if (rig is not null)
        {
            rig?.SetActive(true);
            ui?.playerCam?.SetActive(false);
        }
        ui?.joystickPanel?.SetActive(false);
        Show();
    }

    public override void OnTriggerExit(Collider other)
    {
        var p = other.gameObject.GetComponent<Player>();
        if (p is null) return;
        p.leavePadFirst = false;
        if (Open) return;
        UIActor.Instance?.timeBar?.gameObject?.SetActive(false);
        p.timeBar = 0f;
    }

    /// <summary>The close button: the screen and the rig away, the player's camera and joystick back.</summary>
    public void Close()
    {
        Hide();
        Closed();
    }

    /// <summary>Control back to the player, as every station's close does.</summary>
    protected void Closed() => UpgradeManager.ClosePanel(null, rig);
}
