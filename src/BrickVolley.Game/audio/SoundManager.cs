using BrickVolley.Engine;
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Tweening;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Audio;

/// <summary>
/// All sound of the game: effects on one shared source with a cap on how many count as sounding, one looping
/// music track switched with a short fade, and one looping voice for score count-ups.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>Effects beyond this many counted plays are dropped: at most 51 count as sounding at once.</summary>
    public const int PlayCountLimit = 50;

    /// <summary>Length of every music and voice fade, real seconds.</summary>
    public const float FadeSeconds = 0.1f;

    public AudioSource? audioSource;
    public AudioSource? activeBGM;
    public AudioSource? activeVoice;
    public int playCount;

    /// <summary>
    /// Music, voices and effects are silenced for the rest of the run (the pause popup's sound button). The stored
    /// volumes are left as they are, so unmuting brings back exactly what the player had set.
    /// </summary>
    public bool isMute;

    // The volume the current voice was started with, to give back when the sound is unmuted.
    private float voiceVolume = 1f;

    // Game time at which each counted effect stops counting, in no particular order. Checking these few
    // deadlines once a frame does the job of one scheduled call per effect without allocating, and each effect
    // is released after its own clip length however long the others are.
    private readonly float[] countDeadlines = new float[PlayCountLimit + 1];
    private int deadlineCount;

    // Resource path of each sound name asked for, built once: effects play on every contact of a volley, and
    // joining the folder and the name on each play would make garbage at that rate. The names form a fixed catalogue.
    private readonly Dictionary<string, string> resourcePaths = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        activeBGM = null;
        GameObject.AddComponent<BackgroundMusic>().manager = this;
    }

    protected override void Update()
    {
        if (deadlineCount == 0)
        {
            return;
        }

        var now = Time.GameTime;

        // Backwards, so the entry swapped into a freed slot has already been looked at.
        for (var i = deadlineCount - 1; i >= 0; i--)
        {
            if (countDeadlines[i] <= now)
            {
                deadlineCount--;
                countDeadlines[i] = countDeadlines[deadlineCount];
                DownPlayCount();
            }
        }
    }

    public void PlayEffect(string effect) => PlaySound(effect, World.VolumeEffect);

    public void PlayEffect(string effect, float volume) => PlaySound(effect, volume);

    /// <summary>Plays an effect after <paramref name="time"/> seconds of game time.</summary>
    public void PlayDealyEffect(string effect, float time) => StartCoroutine(PlayDelayedCo(effect, time));

    public void PlayBGM(string music) => PlayBGM(music, World.VolumeMusic);

    /// <summary>Switches the music; the same track keeps playing, another one replaces it after a 0.1 s fade.</summary>
    public void PlayBGM(string music, float volume)
    {
        var current = activeBGM;
        if (current is null)
        {
            PlaySound(music, volume, true);
            return;
        }

        if (current.Clip is not null && current.Clip.Name == music)
        {
            return;
        }

        FadeVolume(current, 0f).OnComplete(() =>
        {
            RemoveSource(current);

            // Cleared first, so a missing new clip leaves no music rather than a removed source.
            if (ReferenceEquals(activeBGM, current))
            {
                activeBGM = null;
            }

            PlaySound(music, volume, true);
        });
    }

    public void PauseBGM() => PauseSource(activeBGM);

    public void ResumeBGM() => ResumeSource(activeBGM, MusicVolume);

    public void StopBGM()
    {
        var current = activeBGM;
        if (current is null)
        {
            return;
        }

        FadeVolume(current, 0f).OnComplete(() =>
        {
            RemoveSource(current);
            if (ReferenceEquals(activeBGM, current))
            {
                activeBGM = null;
            }
        });
    }

    public void SetBgmVolume()
    {
        if (activeBGM is not null)
        {
            activeBGM.Volume = MusicVolume;
        }
    }

    /// <summary>The effect volume sounds are played at now: the stored one, or 0 while muted.</summary>
    public float EffectVolume => isMute ? 0f : World.VolumeEffect;

    /// <summary>The music volume sounds are played at now: the stored one, or 0 while muted.</summary>
    public float MusicVolume => isMute ? 0f : World.VolumeMusic;

    /// <summary>
    /// Mutes or unmutes everything at once, including what is already sounding. Music or a voice that is paused
    /// keeps its silence and comes back at the right volume when resumed.
    /// </summary>
    public void SetMute(bool mute)
    {
        if (isMute == mute)
        {
            return;
        }

        isMute = mute;
        if (audioSource is not null)
        {
            audioSource.Volume = EffectVolume;
        }

        if (activeBGM is { IsPaused: false } music)
        {
            music.KillTweens();
            music.Volume = MusicVolume;
        }

        if (activeVoice is { IsPaused: false } voice)
        {
            voice.KillTweens();
            voice.Volume = mute ? 0f : voiceVolume;
        }
    }

    /// <summary>Replaces any voice with the named one, looping. The voice keeps its own volume.</summary>
    public void PlayVoice(string music, int volume)
    {
        if (activeVoice is not null)
        {
            RemoveSource(activeVoice);
            activeVoice = null;
        }

        PlaySoundVoice(music, volume);
    }

    public void PauseVoice() => PauseSource(activeVoice);

    public void ResumeVoice() => ResumeSource(activeVoice, MusicVolume);

    public void StopVoice()
    {
        var current = activeVoice;
        if (current is null)
        {
            return;
        }

        FadeVolume(current, 0f).OnComplete(() =>
        {
            RemoveSource(current);
            if (ReferenceEquals(activeVoice, current))
            {
                activeVoice = null;
            }
        });
    }

    public void DownPlayCount()
    {
        if (playCount > 0)
        {
            playCount--;
        }
    }

    private void PlaySound(string soundName, float volume) => PlaySound(soundName, volume, false);

    private void PlaySound(string soundName, float volume, bool isBGM)
    {
        var clip = LoadClip(soundName);
        if (clip is null)
        {
            return;
        }

        if (isMute)
        {
            volume = 0f;
        }

        if (isBGM)
        {
            activeBGM = CreateLoopingSource("(Audio) ", clip, volume);
            return;
        }

        audioSource ??= GameObject.AddComponent<AudioSource>();
        if (playCount > PlayCountLimit)
        {
            return;
        }

        playCount++;
        SetSource(audioSource, clip, volume);
        audioSource.Loop = false;
        audioSource.PlayOneShot(clip);
        ScheduleDownPlayCount(clip.Length);
    }

    private void PlaySoundVoice(string soundName, float volume)
    {
        var clip = LoadClip(soundName);
        if (clip is not null)
        {
            voiceVolume = volume;
            activeVoice = CreateLoopingSource("(Voice) ", clip, isMute ? 0f : volume);
        }
    }

    private static void SetSource(AudioSource source, AudioClip clip, float volume)
    {
        source.Clip = clip;
        source.Volume = volume;
    }

    private AudioClip? LoadClip(string soundName)
    {
        if (!resourcePaths.TryGetValue(soundName, out var path))
        {
            path = World.path_sound + soundName;
            resourcePaths[soundName] = path;
        }

        var clip = EngineContext.RequireCurrent().Audio.LoadClip(path);
        if (clip is null)
        {
            Log.WarningOnce("Null Sound : ", soundName);
        }

        return clip;
    }

    private AudioSource CreateLoopingSource(string prefix, AudioClip clip, float volume)
    {
        var holder = new GameObject(prefix + clip.Name);
        holder.Transform.SetParent(Transform, keepWorld: false);
        var source = holder.AddComponent<AudioSource>();
        SetSource(source, clip, volume);
        source.Loop = true;
        source.Play();
        return source;
    }

    private void ScheduleDownPlayCount(float seconds)
    {
        var due = Time.GameTime + seconds;
        if (deadlineCount < countDeadlines.Length)
        {
            countDeadlines[deadlineCount++] = due;
            return;
        }

        // Full only after outside calls of DownPlayCount lowered the count early; the soonest pending release
        // has then been spent already, so its slot takes the new one.
        var soonest = 0;
        for (var i = 1; i < deadlineCount; i++)
        {
            if (countDeadlines[i] < countDeadlines[soonest])
            {
                soonest = i;
            }
        }

        countDeadlines[soonest] = due;
    }

    private static void PauseSource(AudioSource? source)
    {
        if (source is null)
        {
            return;
        }

        FadeVolume(source, 0f);
        source.Pause();
    }

    private static void ResumeSource(AudioSource? source, float volume)
    {
        if (source is null)
        {
            return;
        }

        source.UnPause();
        FadeVolume(source, volume);
    }

    private static Tween FadeVolume(AudioSource source, float to)
    {
        source.KillTweens();
        return Tweens.Value(source.Volume, to, FadeSeconds, v => source.Volume = v, source).SetEase(Ease.Linear).SetRealTime();
    }

    private static void RemoveSource(AudioSource source)
    {
        source.Stop();
        GameObject.Destroy(source.GameObject);
    }

    private System.Collections.IEnumerator PlayDelayedCo(string effect, float time)
    {
        yield return new Engine.Routines.WaitForSeconds(time);
        PlayEffect(effect);
    }
}
