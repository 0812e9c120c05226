/*
 * Stands in for the sound device in tests: it passes each call on to a NullAudioBackend and notes
 * what was played, stopped and set in volume. LoadClip ties a clip id to a name, Play ties the new
 * voice to that name, and Stop removes the voice again. A clip must therefore be loaded through
 * this object before its plays can be counted by name.
 */
using BrickVolley.Engine.Audio;

namespace BrickVolley.Game.Tests.PlayUi;

/// <summary>The silent sound device with a record of every clip started and every voice stopped, by clip name.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private readonly NullAudioBackend inner = new();
    private readonly Dictionary<int, string> clipNames = [];
    /// <summary>
    /// Holds a voice from Play until Stop; one that merely runs out stays listed.
    /// </summary>
    private readonly Dictionary<int, string> voiceNames = [];

    public List<string> Played { get; } = [];

    public List<string> Stopped { get; } = [];

    /// <summary>Volume each voice was last given, by voice id.</summary>
    public Dictionary<int, float> Volumes { get; } = [];

    /// <summary>The volume the most recent voice of <paramref name="clipName"/> sounds at now.</summary>
    public float LastVolume(string clipName)
    {
        // Takes the highest voice id as the most recent, which relies on ids that rise from 1.
        // With no voice left under the name the result is NaN, which equals no expected volume.
        var last = 0;
        foreach (var (voice, name) in voiceNames)
        {
            if (name == clipName && voice > last)
            {
                last = voice;
            }
        }

        return last == 0 ? float.NaN : Volumes[last];
    }

    public bool IsAvailable => inner.IsAvailable;

    public int Count(string clipName) => Played.FindAll(n => n == clipName).Count;

    public int CountStartingWith(string prefix) => Played.FindAll(n => n.StartsWith(prefix, StringComparison.Ordinal)).Count;

    public int LoadClip(string resourcePath, out float lengthSeconds)
    {
        var id = inner.LoadClip(resourcePath, out lengthSeconds);
        if (id != 0)
        {
            // Keeps what follows the last slash, so "a/b/tick" becomes "tick". Without a slash,
            // LastIndexOf gives -1 and the whole path is kept.
            clipNames[id] = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        }

        return id;
    }

    public int Play(int clip, float volume, bool loop)
    {
        var voice = inner.Play(clip, volume, loop);
        // A clip that was not loaded here is recorded as "?" instead of throwing.
        var name = clipNames.GetValueOrDefault(clip, "?");
        Played.Add(name);
        voiceNames[voice] = name;
        Volumes[voice] = volume;
        return voice;
    }

    public void SetVolume(int voice, float volume)
    {
        Volumes[voice] = volume;
        inner.SetVolume(voice, volume);
    }

    public void Pause(int voice) => inner.Pause(voice);

    public void Resume(int voice) => inner.Resume(voice);

    public void Stop(int voice)
    {
        // Removing the voice first means that a second Stop for it adds no second entry.
        if (voiceNames.Remove(voice, out var name))
        {
            Stopped.Add(name);
        }

        inner.Stop(voice);
    }

    public bool IsActive(int voice) => inner.IsActive(voice);

    public void Update() => inner.Update();
}
