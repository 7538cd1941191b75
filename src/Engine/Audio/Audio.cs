namespace Deadstack.Engine.Audio;

/// <summary>Names of the short sounds the desktop host makes at start.</summary>
public static class SoundNames
{
    public const string Shot = "shot";
    public const string Hit = "hit";
    public const string PickUp = "pickup";
    public const string Coin = "coin";
    public const string Upgrade = "upgrade";
    public const string Click = "click";
}

/// <summary>A sound by name; the host makes or loads the samples.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public AudioClip(string name) => this.name = name;
}

/// <summary>Plays clips at a volume the game can read and set (adverts mute every source).</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    float _volume = 1f;
    public float volume { get => _volume; set => _volume = Mathf.Clamp01(value); }
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    [NonSerialized] public bool isPlaying;

    public void Play()
    {
        if (clip is null) return;
        isPlaying = true;
        AudioQueue.Enqueue(this, clip, 1f);
    }

    public void PlayOneShot(AudioClip c, float volumeScale = 1f) => AudioQueue.Enqueue(this, c, volumeScale);

    public void Stop() => isPlaying = false;
}

/// <summary>Sounds the runtime's game requested this frame; its host drains and plays them.</summary>
public static class AudioQueue
{
    public readonly record struct Request(AudioSource source, AudioClip clip, float volume);
    static readonly PerRuntime<List<Request>> queues = new(() => new(MaxPending));

    /// <summary>Requests nobody plays (headless runs) are dropped past this many, oldest first.</summary>
    const int MaxPending = 256;

    internal static void Enqueue(AudioSource s, AudioClip c, float scale)
    {
        if (s.mute || s.volume * scale <= 0f) return;
        var pending = queues.Value;
        lock (pending)
        {
            if (pending.Count >= MaxPending) pending.RemoveRange(0, pending.Count - MaxPending + 1);
            pending.Add(new Request(s, c, s.volume * scale));
        }
    }

    /// <summary>Moves the pending requests into <paramref name="into"/> (cleared first).</summary>
    public static void Drain(List<Request> into)
    {
        into.Clear();
        var pending = queues.Value;
        lock (pending) { into.AddRange(pending); pending.Clear(); }
    }
}
