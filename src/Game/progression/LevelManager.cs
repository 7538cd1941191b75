using System.Collections;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Tasks;
using Deadstack.Game.App;
using Deadstack.Game.Characters;

namespace Deadstack.Game.Progression;

/// <summary>
/// The level number and the level's surroundings: the current layout copy, the truck call, the bonus level
/// while the player is in it and the fade into it. Interstitial pacing and the next-level run come with levels.
/// </summary>
public sealed partial class LevelManager : Behaviour
{
    public static LevelManager? Instance;

    /// <summary>Current level number, from 1.</summary>
    public int levelCount = 1;
    /// <summary>Holder of the level layouts, one child per layout.</summary>
    public GameObject? environment;
    /// <summary>The live copy of the current level layout; spawned enemies are parented to it.</summary>
    public GameObject? lastLevel;
    public GameObject? truck;
    public bool truckComing;
    /// <summary>The live bonus level while the player is in it.</summary>
    public GameObject? bonusLevel;
    public Player? player;
    /// <summary>The player has tapped away this level's swipe hint.</summary>
    public bool start;

    static readonly WaitForFixedUpdate nextStep = WaitForFixedUpdate.Instance;

    public override void Awake() => Instance = this;

    /// <summary>The fade into the bonus level: to black fast, the level camera off and white light, then back.</summary>
    public IEnumerator LevelGecis()
    {
        var fade = UIActor.Instance?.levelGecis;
        if (fade is null) yield break;
        fade.gameObject.SetActive(true);
        while (fade.color.a < 1f)
        {
            fade.color = fade.color.WithAlpha(fade.color.a + 5f * Time.deltaTime);
            yield return nextStep;
        }
        UIActor.Instance!.mainCam?.SetActive(false);
        var rs = RenderSettings.current;
        rs.ambientSkyColor = Color.white;
        rs.fogColor = Color.white;
        while (fade.color.a > 0f)
        {
            fade.color = fade.color.WithAlpha(fade.color.a - Time.deltaTime);
            yield return nextStep;
        }
        fade.gameObject.SetActive(false);
    }
}
