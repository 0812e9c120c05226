using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Animation;

/// <summary>
/// Plays clips of one skeleton data on a few tracks (track 0 is the usual one). <see cref="Update"/> advances
/// the clocks and raises completion; <see cref="Apply"/> poses a skeleton. Setting a clip replaces the one on
/// the track at once (no cross-fade).
/// </summary>
public sealed class AnimationState
{
    public const int TrackCount = 4;

    private readonly TrackEntry?[] tracks = new TrackEntry?[TrackCount];

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public SkeletonData Data { get; }

    /// <summary>Multiplies the time every track advances by.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Raised when the clip of any track reaches its end (every cycle while looping).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Plays the named clip on a track; an unknown name (or track) logs a warning, changes nothing and gives null.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = Data.FindClip(name);
        if (clip is null)
        {
            Log.Warning($"Skeleton '{Data.Name}' has no animation '{name}'.");
            return null;
        }

        return SetAnimation(track, clip, loop);
    }

    public TrackEntry? SetAnimation(int track, SkeletonClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (track is < 0 or >= TrackCount)
        {
            Log.Warning($"Animation track {track} is out of range (0 to {TrackCount - 1}).");
            return null;
        }

        var entry = new TrackEntry(track, clip, loop);
        tracks[track] = entry;
        return entry;
    }

    public TrackEntry? GetCurrent(int track) => track is >= 0 and < TrackCount ? tracks[track] : null;

    public void ClearTrack(int track)
    {
        if (track is >= 0 and < TrackCount)
        {
            tracks[track] = null;
        }
    }

    public void ClearTracks() => Array.Clear(tracks);

    /// <summary>Advances every track by <paramref name="deltaSeconds"/> and raises completion events.</summary>
    public void Update(float deltaSeconds)
    {
        var delta = deltaSeconds * TimeScale;
        if (delta <= 0f || !float.IsFinite(delta))
        {
            return;
        }

        for (var i = 0; i < TrackCount; i++)
        {
            var entry = tracks[i];
            if (entry is null)
            {
                continue;
            }

            var before = entry.TrackTime;
            var after = before + (delta * entry.TimeScale);
            entry.TrackTime = after;
            var duration = entry.Clip.Duration;
            var completions = 0;
            if (entry.Loop)
            {
                completions = duration > 0f ? (int)(after / duration) - (int)(before / duration) : 1;
            }
            else if (before < duration || (duration <= 0f && before == 0f))
            {
                completions = after >= duration ? 1 : 0;
            }

            for (var c = 0; c < completions && tracks[i] == entry; c++)
            {
                entry.RaiseComplete();
                Complete?.Invoke(entry);
            }
        }
    }

    /// <summary>Poses <paramref name="skeleton"/> from every track, lower tracks first.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        for (var i = 0; i < TrackCount; i++)
        {
            if (tracks[i] is { } entry)
            {
                entry.Clip.Apply(skeleton, entry.AnimationTime);
            }
        }
    }
}
