using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Audio;

/// <summary>
/// Plays clips on its object: one main voice (<see cref="Play"/>, optionally looping) and any number of
/// overlapping one-shots. The source keeps its own clock of what it plays, so its state is exact on
/// every host, with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Seconds of slack so a clip of exactly n frames ends on the n-th frame despite rounding.</summary>
    private const float TimeTolerance = 1e-5f;

    private readonly List<(int Voice, float Left)> oneShots = [];
    private float volume = 1f;
    private float gain = 1f;
    private int mainVoice;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; applies to the main voice and to one-shots already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            var backend = IsAttached ? Backend : null;
            if (backend is null)
            {
                return;
            }

            if (mainVoice != 0)
            {
                backend.SetVolume(mainVoice, volume * gain);
            }

            foreach (var (voice, _) in oneShots)
            {
                backend.SetVolume(voice, volume);
            }
        }
    }

    /// <summary>
    /// 0 to 1, multiplying <see cref="Volume"/> for the main voice: a lasting change of level that leaves fades of
    /// <see cref="Volume"/> undisturbed (music lowered while the window is in the background).
    /// </summary>
    public float Gain
    {
        get => gain;
        set
        {
            gain = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (mainVoice != 0 && IsAttached && Backend is { } backend)
            {
                backend.SetVolume(mainVoice, volume * gain);
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>The main voice is sounding (false while paused).</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the main voice's clip.</summary>
    public float Time { get; private set; }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => oneShots.Count;

    private IAudioBackend? Backend => Context.Audio.Backend;

    /// <summary>Starts the clip from the beginning on the main voice (restarting it if it was playing).</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null)
        {
            return;
        }

        Time = 0f;
        IsPlaying = true;
        IsPaused = false;
        mainVoice = Backend?.Play(Clip.BackendId, volume * gain, Loop) ?? 0;
        Context.Audio.Track(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever already plays on this source.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }

        var voice = Backend?.Play(clip.BackendId, Math.Clamp(volume * volumeScale, 0f, 1f), loop: false) ?? 0;
        oneShots.Add((voice, clip.Length));
        Context.Audio.Track(this);
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = true;
        if (mainVoice != 0)
        {
            Backend?.Pause(mainVoice);
        }
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        IsPlaying = true;
        if (mainVoice != 0)
        {
            Backend?.Resume(mainVoice);
        }

        Context.Audio.Track(this);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        var backend = Backend;
        foreach (var (voice, _) in oneShots)
        {
            if (voice != 0)
            {
                backend?.Stop(voice);
            }
        }

        oneShots.Clear();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>A copy starts silent: the voices it was copied with belong to the original.</summary>
    protected internal override void OnCloned(Component original)
    {
        mainVoice = 0;
        oneShots.Clear();
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
    }

    /// <summary>Moves the source's clock on; false when nothing is left playing or paused.</summary>
    internal bool Advance(float realDelta)
    {
        if (IsDestroyed)
        {
            // Played while switched off, it got no OnDisable on the way out; silence it here.
            Stop();
            return false;
        }

        if (IsPlaying && Clip is not null)
        {
            Time += realDelta;
            if (Time + TimeTolerance >= Clip.Length)
            {
                if (Loop && Clip.Length > 0f)
                {
                    Time %= Clip.Length;
                }
                else
                {
                    StopMain();
                }
            }
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, left) = oneShots[i];
            left -= realDelta;
            if (left <= TimeTolerance)
            {
                // The clock decides when a one-shot is over, so a device without a clock of its own
                // (the silent one) is told as well; a device that already freed the voice ignores it.
                if (voice != 0)
                {
                    Backend?.Stop(voice);
                }

                oneShots.RemoveAt(i);
            }
            else
            {
                oneShots[i] = (voice, left);
            }
        }

        return IsPlaying || IsPaused || oneShots.Count > 0;
    }

    private void StopMain()
    {
        if (mainVoice != 0)
        {
            Backend?.Stop(mainVoice);
            mainVoice = 0;
        }

        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
    }
}
