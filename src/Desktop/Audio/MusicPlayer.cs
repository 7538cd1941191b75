using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Deadstack.Desktop.Audio;

/// <summary>
/// Both music loops stream all along; the one the game wants fades in over <see cref="FadeSeconds"/> while
/// the other fades out (and is paused once silent, so it comes back where it left off).
/// </summary>
internal sealed unsafe class MusicPlayer : IDisposable
{
    public const float FadeSeconds = 2f;

    readonly Music[] tracks = new Music[2];
    // raylib streams the WAV from this memory, so it lives as long as the music does.
    readonly byte*[] wavs = new byte*[2];
    public readonly MusicFade fade = new();

    public MusicPlayer()
    {
        foreach (var track in Enum.GetValues<ProceduralMusic.Track>())
        {
            int i = (int)track;
            var samples = ProceduralMusic.Make(track);
            int size = 44 + samples.Length * 2;
            wavs[i] = (byte*)NativeMemory.Alloc((nuint)size);
            Wav.Write(new Span<byte>(wavs[i], size), samples, ProceduralMusic.SampleRate);
            fixed (byte* type = ".wav\0"u8) tracks[i] = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wavs[i], size);
            tracks[i].Looping = true;
        }
    }

    /// <summary>How many of the loops raylib is streaming now.</summary>
    public int streaming
    {
        get
        {
            int n = 0;
            foreach (var m in tracks) if (Raylib.IsMusicStreamPlaying(m)) n++;
            return n;
        }
    }

    /// <summary>Fades towards the wanted track and keeps both streams fed; call once a frame.</summary>
    public void Update(float realDelta, ProceduralMusic.Track wanted, float volume)
    {
        fade.Step(realDelta, wanted);
        for (int i = 0; i < tracks.Length; i++)
        {
            float level = fade.Level((ProceduralMusic.Track)i);
            var m = tracks[i];
            bool playing = Raylib.IsMusicStreamPlaying(m);
            if (level > 0f && !playing) Raylib.PlayMusicStream(m);
            else if (level <= 0f && playing) Raylib.PauseMusicStream(m);
            if (level <= 0f) continue;
            Raylib.SetMusicVolume(m, level * volume);
            Raylib.UpdateMusicStream(m);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < tracks.Length; i++)
        {
            Raylib.UnloadMusicStream(tracks[i]);
            NativeMemory.Free(wavs[i]);
            wavs[i] = null;
        }
    }
}

/// <summary>How loud each music track is now, moving at a steady rate towards the wanted one.</summary>
internal sealed class MusicFade
{
    readonly float[] levels = new float[2];

    public float Level(ProceduralMusic.Track t) => levels[(int)t];

    public void Step(float seconds, ProceduralMusic.Track wanted)
    {
        float step = seconds / MusicPlayer.FadeSeconds;
        for (int i = 0; i < levels.Length; i++)
        {
            float target = i == (int)wanted ? 1f : 0f;
            levels[i] = levels[i] < target ? MathF.Min(target, levels[i] + step) : MathF.Max(target, levels[i] - step);
        }
    }
}

/// <summary>A 16-bit mono PCM WAV file in memory.</summary>
internal static class Wav
{
    public static void Write(Span<byte> into, short[] samples, int sampleRate)
    {
        int data = samples.Length * 2;
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(into[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], data);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(into[44..]);
    }
}
