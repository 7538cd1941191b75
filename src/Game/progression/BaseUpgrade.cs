using System.Collections;
using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Input;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Tasks;
using Deadstack.Engine.Tweens;
using Deadstack.Game.App;

namespace Deadstack.Game.Progression;

/// <summary>
/// Replaces the base's wall ring by the next, higher one: piece by piece the old wall sinks into the
/// ground while the new one rises, watched from the base camera. The rings are the base map's children
/// "Level {n} Wall", their pieces in the same order in every ring. Key R starts it.
/// </summary>
public sealed class BaseUpgrade : Behaviour
{
    public const float Sink = 5f;

    /// <summary>The ring now standing.</summary>
    public int upgradeLevel = 1;
    public bool upgrading;

    static readonly WaitForSeconds PieceGap = new(0.1f);
    static readonly WaitForSeconds Settle = new(0.5f);

    public static string RingName(int level) => $"Level {level} Wall";

    public override void Update()
    {
        if (!GameInput.GetKeyDown(Key.R)) return;
        // One replacement at a time, and only while there is a higher ring to raise.
        if (upgrading || Ring(upgradeLevel + 1) is null) return;
        StartCoroutine(UpgradingWall());
    }

    /// <summary>The ring of a level under the base map; none when the map has no such ring.</summary>
    public static Transform? Ring(int level)
    {
        var map = UIActor.Instance?.baseMap;
        if (map is null || !Exists(map)) return null;
        return map.transform.Find(RingName(level));
    }

    public IEnumerator UpgradingWall()
    {
        var current = Ring(upgradeLevel);
        var next = Ring(upgradeLevel + 1);
        if (current is null || next is null) yield break;
        var ui = UIActor.Instance;
        var rs = RenderSettings.current;
        // The show drops the fog for the wide view and gives back whatever the scene had.
        bool fog = rs.fog;

        upgrading = true;
        next.gameObject.SetActive(true);
        ui?.playerCam?.SetActive(false);
        ui?.baseCam?.SetActive(true);
        rs.fog = false;

        int pieces = Math.Min(current.childCount, next.childCount);
        for (int i = 0; i < pieces; i++)
        {
            var old = current.GetChild(i);
            var oldGo = old.gameObject;
            Tweens.LocalMoveY(old, old.position.Y - Sink, 1f).OnComplete(() => oldGo.SetActive(false));

            var up = next.GetChild(i);
            var lp = up.localPosition;
            up.localPosition = new Vector3(lp.X, lp.Y - Sink, lp.Z);
            Tweens.LocalMoveY(up, up.position.Y + Sink, 1f);
            up.gameObject.SetActive(true);
            yield return PieceGap;
        }

        yield return Settle;
        ui?.playerCam?.SetActive(true);
        ui?.baseCam?.SetActive(false);
        rs.fog = fog;
        upgradeLevel += 1;
        upgrading = false;
    }
}
