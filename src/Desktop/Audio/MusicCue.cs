using Deadstack.Engine;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;

namespace Deadstack.Desktop.Audio;

/// <summary>
/// Which loop the game calls for: the boss one while the player stands, alive and out of the base, in
/// the area of a level's boss; the fields one otherwise. It only reads what the screen shows.
/// </summary>
internal sealed class MusicCue
{
    readonly List<BossEnemy> bosses = new();

    public ProceduralMusic.Track Wanted()
    {
        if (!Runtime.HasCurrent) return ProceduralMusic.Track.Fields;
        var p = EngineObject.FindObjectOfType<Player>();
        if (p is null || p.dead || p.inBase || p.area is null) return ProceduralMusic.Track.Fields;
        EngineObject.FindObjectsOfType(bosses);
        var wanted = ProceduralMusic.Track.Fields;
        for (int i = 0; i < bosses.Count; i++)
            if (bosses[i].boss && bosses[i].health > 0f && ReferenceEquals(bosses[i].myArea, p.area)) wanted = ProceduralMusic.Track.Boss;
        bosses.Clear();
        return wanted;
    }
}
