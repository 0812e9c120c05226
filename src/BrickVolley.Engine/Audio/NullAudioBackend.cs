using BrickVolley.Engine.Content;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Audio;

/// <summary>
/// A sound device that plays nothing: the headless host's backend and the desktop's fallback when no
/// device opens. Clips still get their real lengths (read from the WAV header), because game logic waits
/// for a clip to finish. Voices get ids and keep their volume and paused state so tests can inspect them.
/// </summary>
/// <remarks>
/// There is no clock here, so a voice never finishes by itself: <see cref="IsActive"/> stays true for a
/// non-looping voice until <see cref="Stop"/>. The engine's audio sources time their clips themselves.
/// </remarks>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Extensions probed, in order, for a clip named without one.</summary>
    internal static readonly string[] ClipExtensions = [".wav", ".ogg", ".mp3"];

    private readonly AssetLocator assets;
    private readonly Dictionary<string, int> clipIdsByPath = new(StringComparer.Ordinal);
    private readonly List<float> clipLengths = [];
    private readonly Dictionary<int, VoiceState> voices = [];
    private int lastVoiceId;

    public NullAudioBackend(AssetLocator? assets = null) => this.assets = assets ?? AssetLocator.Default;

    public bool IsAvailable => false;

    /// <summary>Number of voices started and not yet stopped.</summary>
    public int ActiveVoiceCount => voices.Count;

    public int LoadClip(string resourcePath, out float lengthSeconds)
    {
        lengthSeconds = 0f;
        var file = assets.Resolve(resourcePath, ClipExtensions);
        if (file is null)
        {
            return 0;
        }

        if (clipIdsByPath.TryGetValue(file, out var known))
        {
            lengthSeconds = clipLengths[known - 1];
            return known;
        }

        if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            if (WavInfo.TryRead(file, out var info))
            {
                lengthSeconds = (float)info.LengthSeconds;
            }
            else
            {
                Log.Warning($"Audio: {resourcePath} is not a readable WAV file; its length counts as 0 s");
            }
        }

        // Other formats have no header reader here; they load, with no length.
        clipLengths.Add(lengthSeconds);
        var id = clipLengths.Count;
        clipIdsByPath.Add(file, id);
        return id;
    }

    public int Play(int clip, float volume, bool loop)
    {
        if (clip <= 0 || clip > clipLengths.Count)
        {
            return 0;
        }

        var id = ++lastVoiceId;
        voices.Add(id, new VoiceState(clip, volume, loop, Paused: false));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var state))
        {
            voices[voice] = state with { Volume = volume };
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var state))
        {
            voices[voice] = state with { Paused = true };
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var state))
        {
            voices[voice] = state with { Paused = false };
        }
    }

    public void Stop(int voice) => voices.Remove(voice);

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> (a silent voice never ends by itself).</summary>
    public bool IsActive(int voice) => voices.ContainsKey(voice);

    public void Update()
    {
    }

    /// <summary>The voice's volume, or null when it is not active.</summary>
    public float? GetVolume(int voice) => voices.TryGetValue(voice, out var state) ? state.Volume : null;

    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var state) && state.Paused;

    public bool IsLooping(int voice) => voices.TryGetValue(voice, out var state) && state.Loop;

    /// <summary>The clip a voice plays, or 0 when it is not active.</summary>
    public int GetClip(int voice) => voices.TryGetValue(voice, out var state) ? state.Clip : 0;

    private readonly record struct VoiceState(int Clip, float Volume, bool Loop, bool Paused);
}
