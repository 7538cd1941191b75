/*
 * PauseGame stops the clock and keeps each source beside its volume; ResumeGame puts both back, so
 * the calls must come in pairs.
 */
using Deadstack.Engine;
using Deadstack.Engine.Audio;

namespace Bramblewick;

/// <summary>Freezes the game and mutes every sound source while a full-screen advert plays.</summary>
public sealed class GameStateWhileAd : Behaviour
{
    public AudioSource[]? audioSources;
    /// <summary>
    /// Entry i is the saved volume of audioSources[i].
    /// </summary>
    public float[]? lastVolumes;

    public void PauseGame()
    {
        Time.timeScale = 0f;
        audioSources = FindObjectsOfType<AudioSource>(includeInactive: false).ToArray();
        if (audioSources.Length == 0) return;
        lastVolumes = new float[audioSources.Length];
        for (int i = 0; i < audioSources.Length; i++)
        {
            // Read before muting, or zero would be saved.
            lastVolumes[i] = audioSources[i].volume;
            audioSources[i].volume = 0f;
        }
    }

    public void ResumeGame()
    {
        // Comes before the early return, so the clock restarts even when no source was found.
        Time.timeScale = 1f;
        if (audioSources is null || audioSources.Length == 0) return;
        if (lastVolumes is not null)
            for (int i = 0; i < lastVolumes.Length && i < audioSources.Length; i++)
                if (Exists(audioSources[i])) audioSources[i].volume = lastVolumes[i];
        audioSources = null;
        lastVolumes = null;
    }
}
