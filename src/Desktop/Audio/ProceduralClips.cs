/*
 * Computes sounds from formulas, so no audio files are needed. Make picks the formula for a name
 * and Render calls it once per sample with the time in seconds, then fades, clamps and scales the
 * result to 16 bits. The helpers at the end supply waves between -1 and 1 and the curves that
 * shape their loudness.
 */
using Deadstack.Engine.Audio;

namespace Deadstack.Desktop.Audio;

/// <summary>The game's short sounds, synthesised at start: 16-bit mono samples at 22 050 Hz.</summary>
internal static class ProceduralClips
{
    public const int SampleRate = 22050;

    public static readonly string[] Names = [SoundNames.Shot, SoundNames.Hit, SoundNames.PickUp, SoundNames.Coin, SoundNames.Upgrade, SoundNames.Click];

    public static short[] Make(string name)
    {
        // Seeded from the name, so a sound gets the same noise on each run; the name must have at
        // least one character.
        var rng = new Random(name.Length * 7919 + name[0]);
        return name switch
        {
            SoundNames.Shot => Render(0.16f, (t, i) => Noise(rng) * Decay(t, 28f) * 0.8f + Sine(90f - 300f * t, t) * Decay(t, 18f) * 0.6f),
            SoundNames.Hit => Render(0.12f, (t, i) => (Square(180f - 600f * t, t) * 0.35f + Noise(rng) * 0.3f) * Decay(t, 30f)),
            SoundNames.PickUp => Render(0.13f, (t, i) => Sine(620f + 5200f * t, t) * Envelope(t, 0.13f) * 0.6f),
            SoundNames.Coin => Render(0.28f, (t, i) => Square(t < 0.07f ? 988f : 1319f, t) * 0.25f * Decay(t, 9f)),
            SoundNames.Upgrade => Render(0.48f, (t, i) =>
            {
                float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
                // A new note starts every 0.1 s, and the cap lets the fourth ring from 0.3 s to
                // the end. At t = 0.25, k is 2 and local is 0.05.
                int k = Math.Min(3, (int)(t / 0.1f));
                float local = t - k * 0.1f;
                return (Sine(notes[k], t) * 0.5f + Square(notes[k], t) * 0.12f) * Decay(local, k == 3 ? 6f : 14f);
            }),
            SoundNames.Click => Render(0.035f, (t, i) => Sine(2000f, t) * Decay(t, 120f) * 0.5f),
            _ => throw new ArgumentException($"no procedural sound named \"{name}\""),
        };
    }

    static short[] Render(float seconds, Func<float, int, float> f)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // A few milliseconds of fade at both ends keep the edges from clicking.
            float edge = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (0.003f * SampleRate));
            // Clamped before the cast because layers can add up to more than 1: the shot's weights
            // sum to 1.4 at its start.
            samples[i] = (short)(Math.Clamp(f(t, i) * edge, -1f, 1f) * short.MaxValue);
        }
        return samples;
    }

    /// <summary>
    /// The phase is hz times t, so a pitch that itself depends on t sweeps twice as fast as its
    /// formula reads: 620 + 5200t sounds as 620 + 10400t.
    /// </summary>
    static float Sine(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);
    static float Square(float hz, float t) => Sine(hz, t) >= 0f ? 1f : -1f;
    static float Noise(Random rng) => (float)(rng.NextDouble() * 2 - 1);
    static float Decay(float t, float rate) => MathF.Exp(-rate * t);
    static float Envelope(float t, float length) => MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
}
