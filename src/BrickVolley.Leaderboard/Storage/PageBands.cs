namespace BrickVolley.Leaderboard.Storage;

/// <summary>
/// The bands of places a board's page versions are kept for. A change to a board touches the places from the
/// first one it moves (a new or better value: the place it lands on; a kept value with a new extra: its place;
/// a removal: the place it left) to the end, so it moves the version of every band whose last place is at or
/// past that first place. A page is read at the version of the smallest band that holds its last place: most
/// changes land far down a big board and leave the top pages' versions alone.
/// </summary>
public static class PageBands
{
    /// <summary>The last place of each band but the final one, which holds every place.</summary>
    public static ReadOnlySpan<long> LastPlaces => [100, 1_000, 10_000, 100_000];

    /// <summary>How many bands there are: one per last place, and the final band of every place.</summary>
    public static int Count => LastPlaces.Length + 1;

    /// <summary>The band whose version a page ending at <paramref name="lastPlace"/> is read at.</summary>
    public static int Of(long lastPlace)
    {
        var places = LastPlaces;
        for (var band = 0; band < places.Length; band++)
        {
            if (lastPlace <= places[band])
            {
                return band;
            }
        }

        return places.Length;
    }

    /// <summary>The band of every place: a change anywhere moves its version.</summary>
    public static int Whole => LastPlaces.Length;
}
