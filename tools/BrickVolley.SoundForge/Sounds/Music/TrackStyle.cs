namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>
/// Everything that makes one music loop what it is. The loop is exactly one pass of <see cref="Progression"/>
/// (one chord symbol per 4/4 bar) at <see cref="Bpm"/>.
/// </summary>
public sealed record TrackStyle
{
    public required string Name { get; init; }

    public required double Bpm { get; init; }

    public required string Progression { get; init; }

    public required ArpPart Arp { get; init; }

    public PadPart? Pad { get; init; }

    public BassPart? Bass { get; init; }

    public DrumPart? Drums { get; init; }

    public MelodyPart? Melody { get; init; }

    /// <summary>Room level as a wet-to-dry ratio over the whole mix (drums get a small share).</summary>
    public double ReverbWet { get; init; } = 0.3;

    public double RoomSize { get; init; } = 0.84;

    /// <summary>Seeds the small human touches: velocities, pad phases and the melody.</summary>
    public ulong Seed { get; init; } = 1;
}
