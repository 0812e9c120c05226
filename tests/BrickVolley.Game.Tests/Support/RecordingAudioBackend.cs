/*
 * Wraps the engine's silent audio device and notes the name of each clip that is started, so a
 * test can check sounds without hearing any. LoadClip ties the device's clip id to a name, Play
 * looks that name up and logs it, and the voice controls pass straight through.
 */
using BrickVolley.Engine.Audio;

namespace BrickVolley.Game.Tests.Support;

/// <summary>The silent device with a log of every clip it was asked to start, by clip name.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, string> namesById = [];
    private readonly List<string> played = [];

    public NullAudioBackend Device { get; } = new();

    public bool IsAvailable => false;

    /// <summary>Clip names in the order they were started (one-shots, music and voices alike).</summary>
    public IReadOnlyList<string> Played => played;

    /// <summary>
    /// Compares by ordinal, so case matters; an empty prefix counts the whole log.
    /// </summary>
    public int CountPlayed(string prefix)
    {
        var count = 0;
        foreach (var name in played)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    public int LoadClip(string resourcePath, out float lengthSeconds)
    {
        var id = Device.LoadClip(resourcePath, out lengthSeconds);
        if (id != 0)
        {
            // Keeps what follows the last slash: "sounds/hit" becomes "hit". With no slash,
            // LastIndexOf gives -1 and the whole path stays. An id of 0 is not entered.
            namesById[id] = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        }

        return id;
    }

    public int Play(int clip, float volume, bool loop)
    {
        // Logged before the device is asked, whatever voice it returns. An id that LoadClip did
        // not enter is logged as "?".
        played.Add(namesById.GetValueOrDefault(clip, "?"));
        return Device.Play(clip, volume, loop);
    }

    public void SetVolume(int voice, float volume) => Device.SetVolume(voice, volume);

    public void Pause(int voice) => Device.Pause(voice);

    public void Resume(int voice) => Device.Resume(voice);

    public void Stop(int voice) => Device.Stop(voice);

    public bool IsActive(int voice) => Device.IsActive(voice);

    public void Update() => Device.Update();
}
