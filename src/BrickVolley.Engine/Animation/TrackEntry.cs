namespace BrickVolley.Engine.Animation;

/// <summary>A clip playing on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonClip clip, bool loop)
    {
        TrackIndex = trackIndex;
        Clip = clip;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletonClip Clip { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds since the entry started (times its time scale).</summary>
    public float TrackTime { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Where in the clip the pose is taken: wrapped while looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var duration = Clip.Duration;
            if (duration <= 0f)
            {
                return 0f;
            }

            return Loop ? TrackTime % duration : MathF.Min(TrackTime, duration);
        }
    }

    /// <summary>A non-looping entry has reached its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Clip.Duration;

    /// <summary>Raised each time the clip reaches its end (every cycle while looping).</summary>
    public event Action<TrackEntry>? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);

    public override string ToString() => $"{Clip.Name} on track {TrackIndex}";
}
