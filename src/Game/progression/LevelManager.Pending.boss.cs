using System.Collections;
using Deadstack.Engine;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

// pending: owner builds the real one
public sealed partial class LevelManager
{
    /// <summary>The boss panel after a level's boss falls.</summary>
    public IEnumerator BossPanel(int level)
    {
        UIActor.Instance?.bossPanel?.SetActive(true);
        yield break;
    }

    /// <summary>The truck is called for the level's end.</summary>
    public void TruckComing() => truckComing = true;
}
