using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Deadstack.Engine;
using Deadstack.Engine.Audio;
using Raylib_cs;

namespace Deadstack.Desktop.Audio;

/// <summary>
/// Plays what the game's sound sources ask for. Each clip has a few voices so quick repeats overlap.
/// With no audio device the requests are dropped and the game runs silent.
/// </summary>
internal sealed unsafe class AudioHost : IDisposable
{
    const int VoicesPerClip = 4;
    readonly Dictionary<string, Sound[]> clips = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, int> nextVoice = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string> aliases = new(StringComparer.OrdinalIgnoreCase);
    readonly List<AudioQueue.Request> requests = new();
    readonly List<Playing> playing = new();
    readonly HashSet<string> unknownReported = new(StringComparer.Ordinal);

    public bool ready { get; }
    MusicPlayer? music;
    readonly MusicCue cue = new();
    /// <summary>The loop the game called for last (tests read it; it is chosen with or without a device).</summary>
    public ProceduralMusic.Track musicWanted { get; private set; }
    public IReadOnlyCollection<string> clipNames => clips.Keys;
    /// <summary>Requests dropped for lack of a device or an unknown clip (tests read it).</summary>
    public int dropped { get; private set; }
    public int played { get; private set; }
    public float masterVolume { get; private set; } = 1f;
    public float musicVolume { get; private set; } = 1f;
    public float effectsVolume { get; private set; } = 1f;
    bool _muted;

    /// <summary>Silences everything without touching the volumes (the window lost focus).</summary>
    public bool muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            ApplyMaster();
        }
    }

    public void SetVolumes(float master, float music, float effects)
    {
        masterVolume = Math.Clamp(master, 0f, 1f);
        musicVolume = Math.Clamp(music, 0f, 1f);
        effectsVolume = Math.Clamp(effects, 0f, 1f);
        ApplyMaster();
    }

    void ApplyMaster()
    {
        if (ready) Raylib.SetMasterVolume(_muted ? 0f : masterVolume);
    }

    record struct Playing(AudioSource source, Sound sound);

    public AudioHost(bool enable = true)
    {
        if (!enable) return;
        SilenceAlsa();
        // A missing device is reported once below, not as a raylib warning.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Info("no audio device: the game runs silent");
            return;
        }
        foreach (var name in ProceduralClips.Names)
        {
            var samples = ProceduralClips.Make(name);
            Sound sound;
            fixed (short* data = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = ProceduralClips.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            var voices = new Sound[VoicesPerClip];
            voices[0] = sound;
            for (int i = 1; i < VoicesPerClip; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            clips[name] = voices;
            nextVoice[name] = 0;
        }
        music = new MusicPlayer();
        aliases["pick-up"] = SoundNames.PickUp;
        aliases["pick up"] = SoundNames.PickUp;
        aliases["shoot"] = SoundNames.Shot;
        aliases["money"] = SoundNames.Coin;
    }

    /// <summary>Plays this frame's requests and follows the sources that are still sounding.</summary>
    public void Update()
    {
        AudioQueue.Drain(requests);
        for (int i = 0; i < requests.Count; i++) Play(requests[i]);

        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            bool alive = EngineObject.Exists(p.source);
            if (alive && p.source.isPlaying)
            {
                Raylib.SetSoundVolume(p.sound, p.source.mute ? 0f : p.source.volume * effectsVolume);
                if (Raylib.IsSoundPlaying(p.sound)) continue;
                if (p.source.loop) { Raylib.PlaySound(p.sound); continue; }
                p.source.isPlaying = false;
            }
            else if (Raylib.IsSoundPlaying(p.sound)) Raylib.StopSound(p.sound);
            playing.RemoveAt(i);
        }
    }

    /// <summary>Fades the music towards what the game calls for (wall-clock seconds: music goes on while paused).</summary>
    public void UpdateMusic(float realDelta)
    {
        musicWanted = cue.Wanted();
        music?.Update(realDelta, musicWanted, musicVolume);
    }

    /// <summary>What the music is doing, for --dump-state: the track called for and how loud each one streams.</summary>
    public System.Text.Json.Nodes.JsonObject MusicReport() => new()
    {
        ["device"] = ready,
        ["wanted"] = musicWanted.ToString(),
        ["fields"] = music is null ? 0 : Math.Round(music.fade.Level(ProceduralMusic.Track.Fields), 3),
        ["boss"] = music is null ? 0 : Math.Round(music.fade.Level(ProceduralMusic.Track.Boss), 3),
        ["streaming"] = music?.streaming ?? 0,
    };

    void Play(AudioQueue.Request r)
    {
        if (!ready)
        {
            dropped++;
            if (!r.source.loop) r.source.isPlaying = false;
            return;
        }
        var name = r.clip.name;
        if (!clips.TryGetValue(name, out var voices) && (!aliases.TryGetValue(name, out var real) || !clips.TryGetValue(name = real, out voices)))
        {
            dropped++;
            r.source.isPlaying = false;
            if (unknownReported.Add(r.clip.name)) Log.Warning($"no sound named \"{r.clip.name}\"");
            return;
        }
        int v = nextVoice[name];
        nextVoice[name] = (v + 1) % voices.Length;
        var sound = voices[v];
        Raylib.SetSoundVolume(sound, r.volume * effectsVolume);
        Raylib.PlaySound(sound);
        played++;
        // One-shots do not make the source "playing"; a played clip does until it ends.
        if (r.source.isPlaying && r.clip == r.source.clip) playing.Add(new Playing(r.source, sound));
    }

    public void Dispose()
    {
        if (!ready) return;
        music?.Dispose();
        foreach (var voices in clips.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    // ALSA prints to stderr when it finds no card; the game says "no audio device" once instead.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt) { }

    static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)fn;
            set(&IgnoreAlsaError);
        }
    }
}
