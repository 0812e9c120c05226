using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's mixer. Loading a clip reads only its length; the clip is decoded into memory (in the
/// mixer's format: 32-bit float stereo, four times a 16-bit mono file) the first time it is played as a
/// one-shot, so music, which only ever plays as a stream, is never held decoded. A one-shot voice is a sound alias of
/// it (aliases share the samples, so the same clip can overlap itself); finished aliases go back to a pool
/// per clip. A looping voice is a music stream of the clip's file instead: streams wrap around inside the
/// mixer's buffer refill, so the loop point has no gap, where re-triggering a one-shot from
/// <see cref="Update"/> would leave up to a frame of silence. When no device opens, everything is delegated
/// to a <see cref="NullAudioBackend"/> (one warning, then silence with real clip lengths).
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Channels of raylib's mixing buffer (its device is opened in stereo).</summary>
    private const int MixChannels = 2;

    // The mixer's output goes through this before it leaves for the device, so overlapping effects over the music
    // never clip. raylib calls it on its audio thread; nothing else touches it. Its release is counted at 44.1 kHz,
    // the sound server's usual rate; at 48 kHz it only recovers a little faster.
    private static readonly MixLimiter Limiter = new(44100, MixChannels);

    /// <summary>
    /// How long the mixer may go uncalled before the device counts as no longer taking sound. The device asks for
    /// a buffer every few tens of milliseconds whether anything plays or not, and keeps asking while the game's own
    /// thread stalls; only a device that has stopped (its sound server died) goes quiet for this long.
    /// </summary>
    public static readonly TimeSpan SilenceBeforeLoss = TimeSpan.FromSeconds(3);

    // Calls of the mixed-output processor, counted on raylib's audio thread.
    private static long mixCalls;

    private readonly AssetLocator assets;
    private readonly NullAudioBackend? silent;
    private readonly List<Clip> clips = [];
    private readonly Dictionary<string, int> clipIdsByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = new(64);
    private readonly Stack<Voice> spareVoices = new(64);
    private readonly List<int> finished = new(64);
    private int lastVoiceId;
    private bool disposed;

    // What Update last saw of the mixer's calls, and when they last moved.
    private long seenMixCalls;
    private long mixMovedAt = Stopwatch.GetTimestamp();
    private bool lossLogged;

    /// <summary>Opens the default audio device (call once per process; PulseAudio must already be running).</summary>
    public RaylibAudioBackend(AssetLocator? assets = null)
    {
        this.assets = assets ?? AssetLocator.Default;
        var warnings = RaylibTraceLog.HoldWarnings(static () => AlsaErrorSilencer.While(Rl.InitAudioDevice));
        if (!Rl.IsAudioDeviceReady())
        {
            // One line for a missing device, however many raylib wrote on the way.
            var reason = warnings.Count > 0 ? " (raylib: " + string.Join("; ", warnings) + ")" : string.Empty;
            BackendLog.Warning("Audio device unavailable" + reason + "; running silent");
            silent = new NullAudioBackend(this.assets);
            return;
        }

        foreach (var warning in warnings)
        {
            BackendLog.Warning("raylib: " + warning);
        }

        unsafe
        {
            Rl.AttachAudioMixedProcessor(&LimitMix);
        }

        BackendLog.Info("Audio device opened");
    }

    public bool IsAvailable => silent is null && !disposed;

    /// <summary>Voices started and not yet stopped or finished.</summary>
    public int ActiveVoiceCount => silent?.ActiveVoiceCount ?? voices.Count;

    public int LoadClip(string resourcePath, out float lengthSeconds)
    {
        if (silent is not null)
        {
            return silent.LoadClip(resourcePath, out lengthSeconds);
        }

        lengthSeconds = 0f;
        var file = assets.Resolve(resourcePath, NullAudioBackend.ClipExtensions);
        if (file is null)
        {
            return 0;
        }

        if (clipIdsByPath.TryGetValue(file, out var known))
        {
            lengthSeconds = clips[known - 1].LengthSeconds;
            return known;
        }

        // A stream opens the file and reads its header only: its length without decoding it.
        var probe = Rl.LoadMusicStream(file);
        var valid = Rl.IsMusicValid(probe) && probe.Stream.SampleRate != 0;
        var length = valid ? probe.FrameCount / (float)probe.Stream.SampleRate : 0f;
        if (Rl.IsMusicValid(probe))
        {
            Rl.UnloadMusicStream(probe);
        }

        if (!valid)
        {
            BackendLog.Warning($"Audio: {file} could not be decoded");
            return 0;
        }

        var clip = new Clip(file, length);
        clips.Add(clip);
        clipIdsByPath.Add(file, clips.Count);
        lengthSeconds = clip.LengthSeconds;
        return clips.Count;
    }

    public int Play(int clip, float volume, bool loop)
    {
        if (silent is not null)
        {
            return silent.Play(clip, volume, loop);
        }

        if (clip <= 0 || clip > clips.Count || disposed)
        {
            return 0;
        }

        var source = clips[clip - 1];
        var voice = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        voice.Clip = source;
        voice.Paused = false;
        voice.IsStream = loop;
        if (loop)
        {
            var music = Rl.LoadMusicStream(source.File);
            if (!Rl.IsMusicValid(music))
            {
                BackendLog.Warning($"Audio: {source.File} could not be streamed for looping");
                spareVoices.Push(voice);
                return 0;
            }

            music.Looping = true;
            voice.Music = music;
            Rl.SetMusicVolume(music, volume);
            Rl.PlayMusicStream(music);
        }
        else
        {
            if (!source.Decoded && !Decode(source))
            {
                spareVoices.Push(voice);
                return 0;
            }

            voice.Sound = source.SpareAliases.Count > 0 ? source.SpareAliases.Pop() : Rl.LoadSoundAlias(source.Sound);
            Rl.SetSoundVolume(voice.Sound, volume);
            Rl.PlaySound(voice.Sound);
        }

        var id = ++lastVoiceId;
        voices.Add(id, voice);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (silent is not null)
        {
            silent.SetVolume(voice, volume);
        }
        else if (voices.TryGetValue(voice, out var v))
        {
            if (v.IsStream)
            {
                Rl.SetMusicVolume(v.Music, volume);
            }
            else
            {
                Rl.SetSoundVolume(v.Sound, volume);
            }
        }
    }

    public void Pause(int voice)
    {
        if (silent is not null)
        {
            silent.Pause(voice);
        }
        else if (voices.TryGetValue(voice, out var v) && !v.Paused)
        {
            v.Paused = true;
            if (v.IsStream)
            {
                Rl.PauseMusicStream(v.Music);
            }
            else
            {
                Rl.PauseSound(v.Sound);
            }
        }
    }

    public void Resume(int voice)
    {
        if (silent is not null)
        {
            silent.Resume(voice);
        }
        else if (voices.TryGetValue(voice, out var v) && v.Paused)
        {
            v.Paused = false;
            if (v.IsStream)
            {
                Rl.ResumeMusicStream(v.Music);
            }
            else
            {
                Rl.ResumeSound(v.Sound);
            }
        }
    }

    public void Stop(int voice)
    {
        if (silent is not null)
        {
            silent.Stop(voice);
        }
        else if (voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    public bool IsActive(int voice)
    {
        if (silent is not null)
        {
            return silent.IsActive(voice);
        }

        return voices.TryGetValue(voice, out var v) && (v.Paused || v.IsStream || Rl.IsSoundPlaying(v.Sound));
    }

    /// <summary>Refills the looping streams and returns finished one-shots to their clip's pool.</summary>
    public void Update()
    {
        if (silent is not null || disposed)
        {
            return;
        }

        WatchDevice();
        finished.Clear();
        foreach (var (id, voice) in voices)
        {
            if (voice.IsStream)
            {
                Rl.UpdateMusicStream(voice.Music);
            }
            else if (!voice.Paused && !Rl.IsSoundPlaying(voice.Sound))
            {
                finished.Add(id);
            }
        }

        foreach (var id in finished)
        {
            if (voices.Remove(id, out var voice))
            {
                Release(voice);
            }
        }
    }

    /// <summary>True once the device has stopped taking sound (see <see cref="SilenceBeforeLoss"/>); it is said once in the log.</summary>
    public bool IsDeviceLost => lossLogged;

    /// <summary>Notices a device that no longer asks the mixer for sound and says so once: nothing is heard from then on.</summary>
    private void WatchDevice()
    {
        var calls = Interlocked.Read(ref mixCalls);
        var now = Stopwatch.GetTimestamp();
        if (calls != seenMixCalls)
        {
            seenMixCalls = calls;
            mixMovedAt = now;
        }
        else if (!lossLogged && Stopwatch.GetElapsedTime(mixMovedAt, now) >= SilenceBeforeLoss)
        {
            lossLogged = true;
            BackendLog.Warning(
                $"Audio device stopped taking sound (none asked for in {SilenceBeforeLoss.TotalSeconds:0} s; the sound server may have gone away); the game goes on without sound");
        }
    }

    /// <summary>
    /// Longest the close waits for the device. A healthy device closes in tens of milliseconds on a PulseAudio
    /// null sink and has been seen to take up to 1.7 s elsewhere; one whose sound server died mid-play never
    /// closes (its audio thread is stuck in the server's main loop and the device's shutdown waits for that
    /// thread for ever), and the game must still end. The window is gone before this wait starts.
    /// </summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2.5);

    /// <summary>
    /// Stops every voice, frees the clips and closes the device, giving up after <see cref="CloseTimeout"/>: then
    /// the device is left to the operating system, which frees it when the process ends. Everything the player
    /// earned is saved before this runs, so giving up loses nothing.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (silent is not null)
        {
            return;
        }

        // A background thread: if it never returns it must not keep the process alive.
        var close = new Thread(CloseDevice) { IsBackground = true, Name = "Audio device close" };
        close.Start();

        // A device already seen to have stopped cannot close (see above): the wait would only delay the exit.
        if (lossLogged)
        {
            if (!close.Join(TimeSpan.FromMilliseconds(100)))
            {
                BackendLog.Info("Audio device left to the system: it had stopped taking sound");
            }
        }
        else if (!close.Join(CloseTimeout))
        {
            BackendLog.Warning(
                $"Audio device did not close within {CloseTimeout.TotalSeconds:0.0} s (the sound server may have gone away); leaving it to the system");
        }
    }

    private void CloseDevice()
    {
        foreach (var voice in voices.Values)
        {
            Release(voice);
        }

        voices.Clear();
        foreach (var clip in clips)
        {
            while (clip.SpareAliases.Count > 0)
            {
                Rl.UnloadSoundAlias(clip.SpareAliases.Pop());
            }

            if (clip.Decoded)
            {
                Rl.UnloadSound(clip.Sound);
            }
        }

        clips.Clear();
        unsafe
        {
            Rl.DetachAudioMixedProcessor(&LimitMix);
        }

        Rl.CloseAudioDevice();
    }

    /// <summary>raylib's mixed-output processor: limits the interleaved float frames in place.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void LimitMix(void* buffer, uint frames)
    {
        Interlocked.Increment(ref mixCalls);
        Limiter.Process(new Span<float>(buffer, (int)frames * MixChannels));
    }

    private void Release(Voice voice)
    {
        if (voice.IsStream)
        {
            Rl.StopMusicStream(voice.Music);
            Rl.UnloadMusicStream(voice.Music);
            voice.Music = default;
        }
        else
        {
            Rl.StopSound(voice.Sound);
            voice.Clip!.SpareAliases.Push(voice.Sound);
            voice.Sound = default;
        }

        voice.Clip = null;
        spareVoices.Push(voice);
    }

    /// <summary>Decodes a clip for its first one-shot; false (with one warning) when the file no longer decodes.</summary>
    private static bool Decode(Clip clip)
    {
        if (clip.Failed)
        {
            return false;
        }

        var sound = Rl.LoadSound(clip.File);
        if (!Rl.IsSoundValid(sound) || sound.Stream.SampleRate == 0)
        {
            clip.Failed = true;
            BackendLog.Warning($"Audio: {clip.File} could not be decoded");
            return false;
        }

        clip.Sound = sound;
        clip.Decoded = true;
        return true;
    }

    private sealed class Clip(string file, float lengthSeconds)
    {
        public string File { get; } = file;

        /// <summary>The decoded samples, once <see cref="Decoded"/>.</summary>
        public Sound Sound { get; set; }

        public bool Decoded { get; set; }

        /// <summary>The file stopped decoding after its length was read; it stays silent.</summary>
        public bool Failed { get; set; }

        public float LengthSeconds { get; } = lengthSeconds;

        public Stack<Sound> SpareAliases { get; } = new();
    }

    /// <summary>One playing instance; pooled so frequent one-shots allocate nothing.</summary>
    private sealed class Voice
    {
        public Clip? Clip;
        public Sound Sound;
        public Music Music;
        public bool IsStream;
        public bool Paused;
    }
}
