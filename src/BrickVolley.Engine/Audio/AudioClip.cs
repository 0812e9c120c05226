namespace BrickVolley.Engine.Audio;

/// <summary>A loaded sound, shared by every source that plays it.</summary>
public sealed class AudioClip
{
    internal AudioClip(string name, float length, int backendId)
    {
        Name = name;
        Length = length;
        BackendId = backendId;
    }

    /// <summary>The clip's name: the last part of its resource path ("ball_bounce" for "Sounds/ball_bounce").</summary>
    public string Name { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    internal int BackendId { get; }

    public override string ToString() => Name;
}
