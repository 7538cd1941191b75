/*
 * Checks the generated music at three levels: the sample data from ProceduralMusic.Make, the
 * cross-fade levels in MusicFade, and MusicCue's choice of track from the player's place in the
 * game. The first two are plain calculations. The last loads the real game scene into a Simulation
 * and moves the player about, since the cue is asked without arguments and has to read the live
 * game.
 */
using System.Numerics;
using Deadstack.Desktop.Audio;
using Deadstack.Engine;
using Deadstack.Engine.Physics;
using Deadstack.Engine.Testing;
using Deadstack.Game.Characters;
using Deadstack.Game.Combat;
using Deadstack.Game.Content;
using Deadstack.Game.Content.Map;

namespace Deadstack.Desktop.Tests;

public class MusicTests
{
    [Theory]
    [InlineData("Fields", 90f)]
    [InlineData("Boss", 140f)]
    public void EachLoopIsEightWholeBarsLoudAndWithoutASeam(string track, float bpm)
    {
        var s = ProceduralMusic.Make(Enum.Parse<ProceduralMusic.Track>(track));
        // Eight bars of four beats: at 90 beats a minute that is 32 * 60 / 90 = 21.33 seconds, at
        // 140 it is 13.71.
        Assert.Equal(8 * 4 * 60f / bpm, s.Length / (float)ProceduralMusic.SampleRate, 2);
        int peak = 0;
        long jumps = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Widened to int first, because Math.Abs on a short throws for -32768.
            peak = Math.Max(peak, Math.Abs((int)s[i]));
            // At index 0 the previous sample is the last one, so the average step includes the
            // seam itself.
            jumps += Math.Abs(s[i] - s[i == 0 ? ^1 : i - 1]);
        }
        Assert.True(peak > short.MaxValue / 2, $"peaks at {peak}");
        // From the last sample back to the first is no bigger a step than the loop's usual one.
        float usual = jumps / (float)s.Length;
        Assert.True(Math.Abs(s[0] - s[^1]) < 6 * usual + 200, $"seam {Math.Abs(s[0] - s[^1])}, usual step {usual}");
    }

    [Fact]
    public void TheTwoLoopsAreDifferentTunes()
    {
        var fields = ProceduralMusic.Make(ProceduralMusic.Track.Fields);
        var boss = ProceduralMusic.Make(ProceduralMusic.Track.Boss);
        Assert.NotEqual(fields.Length, boss.Length);
        // The slower Fields loop is the longer one, so it can be cut to the Boss loop's length for
        // comparing.
        Assert.False(fields.AsSpan(0, boss.Length).SequenceEqual(boss));
    }

    [Fact]
    public void SwitchingTracksCrossFadesOverTwoSeconds()
    {
        var fade = new MusicFade();
        // One step far longer than the fade settles it fully on Fields as the starting point.
        fade.Step(10f, ProceduralMusic.Track.Fields);
        Assert.Equal((1f, 0f), (fade.Level(ProceduralMusic.Track.Fields), fade.Level(ProceduralMusic.Track.Boss)));
        // Sixty steps of 1/60 make one second, half of the fade, hence 0.5 on both sides.
        for (int i = 0; i < 60; i++) fade.Step(1f / 60f, ProceduralMusic.Track.Boss);
        Assert.Equal(0.5f, fade.Level(ProceduralMusic.Track.Fields), 3);
        Assert.Equal(0.5f, fade.Level(ProceduralMusic.Track.Boss), 3);
        for (int i = 0; i < 60; i++) fade.Step(1f / 60f, ProceduralMusic.Track.Boss);
        Assert.Equal((0f, 1f), (fade.Level(ProceduralMusic.Track.Fields), fade.Level(ProceduralMusic.Track.Boss)), new LevelsNear());
    }

    /// <summary>
    /// Adding 1/60 many times gathers rounding error, so the ends are compared within 0.001. The
    /// constant hash keeps near-equal pairs from hashing apart.
    /// </summary>
    sealed class LevelsNear : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) v) => 0;
    }

    [Fact]
    public void TheBossLoopPlaysWhileThePlayerStandsInTheBossesArea()
    {
        Log.toConsole = false;
        using var sim = new Simulation(7);
        Scenes.RegisterAll();
        SceneManager.LoadScene(Scenes.Game);
        sim.Advance(0.6f);
        var player = EngineObject.FindObjectOfType<Player>()!;
        var boss = EngineObject.FindObjectsOfType<BossEnemy>().First(b => b.boss);
        var cue = new MusicCue();
        Assert.Equal(ProceduralMusic.Track.Fields, cue.Wanted());

        void Stand(Vector3 at)
        {
            player.Root.position = at;
            // The position is set directly, so physics must be told before the simulation advances
            // and the player's area can follow.
            Physics.SyncTransforms();
            sim.Advance(0.3f);
        }
        Stand(MapBuilder.BossArea.centre + new Vector3(0f, 0.5f, -MapBuilder.BossArea.half + 2f));
        Assert.Same(boss.myArea, player.area);
        Assert.Equal(ProceduralMusic.Track.Boss, cue.Wanted());
        Stand(Vector3.Zero + new Vector3(0f, 0.5f, 0f));
        Assert.Equal(ProceduralMusic.Track.Fields, cue.Wanted());
    }
}
