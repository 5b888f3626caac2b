using Lintora.Engine;

namespace Lintora.Game;

/// <summary>
/// A sound source until the engine's audio lands: it keeps what it was told (clip, loop, volume, playing) so the game's
/// sound rules run and can be checked; it makes no sound.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying { get; private set; }

    /// <summary>Times <see cref="Play"/> or <see cref="PlayOneShot"/> made a sound start.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = Clip != null;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    public void Pause() => IsPlaying = false;

    public void PlayOneShot(AudioClip clip) => PlayCount++;
}
