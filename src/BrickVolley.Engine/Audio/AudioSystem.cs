namespace BrickVolley.Engine.Audio;

/// <summary>
/// Loads clips by resource path (cached, so asking again is cheap) and keeps the playing sources' clocks.
/// Sound runs on real time: pausing the game does not stop or slow what is playing.
/// </summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> playing = [];
    private IAudioBackend? backend;

    /// <summary>The sound device; none means every clip is missing and nothing sounds.</summary>
    public IAudioBackend? Backend
    {
        get => backend;
        set
        {
            backend = value;
            clips.Clear();
        }
    }

    /// <summary>Number of sources with a voice playing or paused.</summary>
    public int PlayingSourceCount => playing.Count;

    /// <summary>The clip at a resource path such as "Sounds/ball_bounce", or null when there is none (callers log it).</summary>
    public AudioClip? LoadClip(string resourcePath)
    {
        if (clips.TryGetValue(resourcePath, out var cached))
        {
            return cached;
        }

        AudioClip? clip = null;
        if (backend is not null)
        {
            var id = backend.LoadClip(resourcePath, out var length);
            if (id != 0)
            {
                var slash = resourcePath.LastIndexOf('/');
                clip = new AudioClip(slash >= 0 ? resourcePath[(slash + 1)..] : resourcePath, length, id);
            }
        }

        clips[resourcePath] = clip;
        return clip;
    }

    internal void Track(AudioSource source)
    {
        if (!playing.Contains(source))
        {
            playing.Add(source);
        }
    }

    /// <summary>Advances source clocks by the real frame time and lets the device stream; once per frame.</summary>
    internal void Update(float realDelta)
    {
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            if (!playing[i].Advance(realDelta))
            {
                playing.RemoveAt(i);
            }
        }

        backend?.Update();
    }
}
