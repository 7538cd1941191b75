/*
 * Runs one second of game time with and without a particle emitter and checks that the next three
 * GameRandom draws agree.
 */
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.Testing;

namespace Deadstack.Engine.Tests.Core;

public sealed class RandomTests
{
    static float[] GameDrawsAfter(bool withEmitter)
    {
        // Both runs need the same starting random state, which a new Simulation provides.
        using var sim = new Simulation();
        if (withEmitter)
        {
            var fx = new GameObject("sparkles").AddComponent<ParticleSystem>();
            fx.rate = 40f;
            fx.Play();
        }
        sim.Advance(1f);
        return [GameRandom.value, GameRandom.value, GameRandom.value];
    }

    [Fact]
    public void ParticlesDoNotShiftTheGamesRandomDraws()
    {
        Assert.Equal(GameDrawsAfter(withEmitter: false), GameDrawsAfter(withEmitter: true));
    }
}
