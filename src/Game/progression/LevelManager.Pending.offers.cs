using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

// pending: owner builds the real one
public sealed partial class LevelManager
{
    /// <summary>Seconds still to go before the next interstitial, and its configured interval.</summary>
    public float intersCap, maxintersCap;
    /// <summary>Ambient sky and fog colour of each level layout, by layout index.</summary>
    public List<Color> skyboxies = new(), fog = new();

    public override void Update()
    {
        // The level starts on the first tap once the swipe hint shows and no fade covers the screen.
        var ui = UIActor.Instance;
        if (start || ui is null) return;
        if (ui.levelGecis is not null && ui.levelGecis.gameObject.activeSelf) return;
        if (ui.swipeScreen is null || !ui.swipeScreen.activeSelf || !GameInput.pointerPressed) return;
        ui.swipeScreen.SetActive(false);
        start = true;
    }
}
