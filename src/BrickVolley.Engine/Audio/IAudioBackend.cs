using System.Diagnostics.CodeAnalysis;

namespace BrickVolley.Engine.Audio;

/// <summary>
/// The sound device. Clips are loaded once by resource path; a voice is one playing instance of a clip.
/// Ids are small positive integers; 0 means "none" (for example a clip that failed to load).
/// </summary>
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords",
    Justification = "Play(loop), Resume and Stop are a sound device's own words; the engine is used from C# alone.")]
public interface IAudioBackend
{
    /// <summary>False when no device could be opened; every call then does nothing and the game runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Loads "Sounds/name" style resource paths (extension optional). Returns 0 and logs when missing.</summary>
    int LoadClip(string resourcePath, out float lengthSeconds);

    /// <summary>Starts a new voice of the clip. Several voices of one clip may play at once (overlapping one-shots).</summary>
    int Play(int clip, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Stops and frees the voice; its id is not used again for that voice.</summary>
    void Stop(int voice);

    /// <summary>True while the voice is audible or paused; false once a non-looping voice has finished or was stopped.</summary>
    bool IsActive(int voice);

    /// <summary>Called once per frame on the main loop (streams looping voices, frees finished ones).</summary>
    void Update();
}
