namespace BrickVolley.Engine.Rendering;

/// <summary>Opacity at a point along a line, <see cref="Time"/> 0 at its start and 1 at its end.</summary>
public readonly record struct AlphaKey(float Time, float Alpha)
{
    /// <summary>
    /// Opacity at <paramref name="time"/> between the keys (sorted by time), linear between neighbours and
    /// held flat before the first and after the last; 1 without keys.
    /// </summary>
    public static float Evaluate(ReadOnlySpan<AlphaKey> keys, float time)
    {
        if (keys.Length == 0)
        {
            return 1f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Alpha;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var next = keys[i];
            if (time <= next.Time)
            {
                var previous = keys[i - 1];
                var span = next.Time - previous.Time;
                var t = span > 0f ? (time - previous.Time) / span : 1f;
                return previous.Alpha + ((next.Alpha - previous.Alpha) * t);
            }
        }

        return keys[^1].Alpha;
    }
}
