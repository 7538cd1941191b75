namespace Deadstack.Desktop.Audio;

/// <summary>
/// The game's two music loops, synthesised at start like the effect sounds (16-bit mono, 22 050 Hz): a
/// calm one for the base and the fields and a driving one for boss fights. Each is a whole number of
/// bars and notes ringing past the end are folded back onto the start, so the loop has no seam.
/// </summary>
internal static class ProceduralMusic
{
    public const int SampleRate = ProceduralClips.SampleRate;

    public enum Track { Fields, Boss }

    public static short[] Make(Track track)
    {
        var mix = track == Track.Fields ? Fields() : Boss();
        float peak = 0f;
        foreach (var v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = peak > 0f ? 0.8f / peak : 0f;
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) samples[i] = (short)(mix[i] * gain * short.MaxValue);
        return samples;
    }

    // Notes as semitones from A4 (440 Hz).
    static float Hz(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    // Semitones from A4 in the octave above it; an octave lower is 12 less.
    const int A = 0, Bb = 1, B = 2, C = 3, Cs = 4, D = 5, E = 7, F = 8, G = 10;

    /// <summary>90 beats a minute, eight bars of A minor – F – C – G with a soft pad, bass, plucked arpeggio and brushed drums.</summary>
    static float[] Fields()
    {
        var song = new Song(bpm: 90f, bars: 8);
        int[][] chords = [[A, C, E], [F - 12, A, C], [C, E, G], [G - 12, B, D]];
        int[] arpeggio = [0, 1, 2, 1, 0, 2, 1, 2];
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar / 2];
            float start = bar * 4f;
            foreach (var n in chord) song.Add(start, 4f, Hz(n - 12), 0.10f, Voice.Pad);
            song.Add(start, 1.8f, Hz(chord[0] - 24), 0.32f, Voice.Bass);
            song.Add(start + 2, 1.8f, Hz(chord[0] - 24), 0.26f, Voice.Bass);
            for (int i = 0; i < 8; i++)
                song.Add(start + i * 0.5f, 0.9f, Hz(chord[arpeggio[i]] + (i == 6 ? 12 : 0)), 0.16f, Voice.Pluck);
            song.Add(start, 0.5f, 0, 0.30f, Voice.Kick);
            song.Add(start + 2, 0.5f, 0, 0.22f, Voice.Kick);
            for (int i = 0; i < 4; i++) song.Add(start + i + 0.5f, 0.12f, 0, 0.05f, Voice.Hat);
        }
        return song.Render();
    }

    /// <summary>140 beats a minute, eight bars of D minor – B flat – C – A: eighth-note bass, kick on every beat, snare on two and four, a lead.</summary>
    static float[] Boss()
    {
        var song = new Song(bpm: 140f, bars: 8);
        int[] roots = [D - 12, Bb - 12, C - 12, A - 12];
        int[][] leads = [[D, F, A + 12, F], [D, F, Bb + 12, F], [E, G, C + 12, G], [Cs, E, A + 12, E]];
        for (int bar = 0; bar < 8; bar++)
        {
            int root = roots[bar / 2];
            float start = bar * 4f;
            for (int i = 0; i < 8; i++)
                song.Add(start + i * 0.5f, 0.45f, Hz(root - 12 + (i % 4 == 3 ? 12 : 0)), 0.24f, Voice.Saw);
            for (int beat = 0; beat < 4; beat++)
            {
                song.Add(start + beat, 0.4f, 0, 0.42f, Voice.Kick);
                if (beat % 2 == 1) song.Add(start + beat, 0.3f, 0, 0.20f, Voice.Snare);
                song.Add(start + beat + 0.5f, 0.1f, 0, 0.06f, Voice.Hat);
            }
            var lead = leads[bar / 2];
            if (bar % 2 == 1)
                for (int i = 0; i < 4; i++) song.Add(start + i, 0.7f, Hz(lead[i]), 0.11f, Voice.Lead);
            else song.Add(start, 3.5f, Hz(lead[0] - 12), 0.08f, Voice.Pad);
        }
        return song.Render();
    }

    enum Voice { Pad, Bass, Pluck, Saw, Lead, Kick, Snare, Hat }

    readonly record struct Note(float beat, float beats, float hz, float level, Voice voice);

    sealed class Song
    {
        readonly float secondsPerBeat;
        readonly int length;
        readonly List<Note> notes = new();

        public Song(float bpm, int bars)
        {
            secondsPerBeat = 60f / bpm;
            length = (int)MathF.Round(bars * 4 * secondsPerBeat * SampleRate);
        }

        public void Add(float beat, float beats, float hz, float level, Voice voice) => notes.Add(new Note(beat, beats, hz, level, voice));

        public float[] Render()
        {
            var mix = new float[length];
            var rng = new Random(1234);
            foreach (var n in notes)
            {
                int start = (int)(n.beat * secondsPerBeat * SampleRate);
                float seconds = n.beats * secondsPerBeat;
                int count = (int)(seconds * SampleRate);
                for (int i = 0; i < count; i++)
                {
                    float t = i / (float)SampleRate;
                    // A note that rings past the end of the loop carries on from its start.
                    mix[(start + i) % length] += Sample(n, t, seconds, rng) * n.level;
                }
            }
            return mix;
        }

        static float Sample(Note n, float t, float length, Random rng)
        {
            float phase = n.hz * t;
            float release = MathF.Min(1f, (length - t) / 0.05f);
            switch (n.voice)
            {
                case Voice.Pad:
                {
                    float env = MathF.Min(1f, t / 0.6f) * release;
                    return (Sine(phase) + Sine(phase * 1.003f) * 0.7f + Sine(phase * 2f) * 0.2f) * env;
                }
                case Voice.Bass:
                    return (Sine(phase) + Sine(phase * 2f) * 0.25f) * MathF.Min(1f, t / 0.01f) * MathF.Exp(-2.5f * t) * release;
                case Voice.Pluck:
                    return Triangle(phase) * MathF.Exp(-6f * t) * MathF.Min(1f, t / 0.004f) * release;
                case Voice.Saw:
                {
                    // A saw softened by averaging a few harmonics.
                    float s = 0f;
                    for (int k = 1; k <= 5; k++) s += Sine(phase * k) / k;
                    return s * MathF.Exp(-4f * t) * MathF.Min(1f, t / 0.005f) * release;
                }
                case Voice.Lead:
                {
                    float vibrato = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.5f * t);
                    return (Square(phase * vibrato) * 0.5f + Sine(phase * vibrato) * 0.5f) * MathF.Min(1f, t / 0.02f) * MathF.Exp(-1.5f * t) * release;
                }
                case Voice.Kick:
                {
                    float hz = 45f + 90f * MathF.Exp(-30f * t);
                    return MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-9f * t) * release;
                }
                case Voice.Snare:
                    return ((float)(rng.NextDouble() * 2 - 1) * 0.8f + Sine(190f * t) * 0.4f) * MathF.Exp(-18f * t) * release;
                default:
                    return (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-60f * t) * release;
            }
        }

        static float Sine(float phase) => MathF.Sin(2f * MathF.PI * phase);
        static float Triangle(float phase) { float f = phase - MathF.Floor(phase); return 4f * MathF.Abs(f - 0.5f) - 1f; }
        static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
    }
}
