/*
 * Holds the settings that MusicRenderer.Render turns into loops, so editing a value here changes
 * the sound without touching any logic. The number of chords in Progression sets the number of
 * bars, and with Bpm the length. A bar takes 4 * StepsPerBeat pattern characters: 8, 12 or 16 for
 * 2, 3 or 4 steps a beat. Shorter arpeggio and drum patterns repeat, while bass patterns restart
 * at each bar. The parts of a track share one generator started from Seed, so an edit to the
 * arpeggio can also change the melody and the drum variations.
 */
using BrickVolley.SoundForge.Instruments;

namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>
/// The music: one calm home loop and ten play loops, all in C major over the same small palette, each with its
/// own tempo (100-130 bpm), progression, arpeggio figure and lead timbre. Loops of 100-120 bpm are four bars
/// (8-9.6 s); faster ones are eight bars so every loop lasts 8-16 s.
/// </summary>
public static class TrackStyles
{
    /// <summary>
    /// Four chords at 80 bpm make 16 beats of 0.75 s, a 12 s loop. The arpeggio has a digit on
    /// every second eighth, so it plays one note a beat, and "R-------" holds the root for 3 s less
    /// the 0.02 s that BassWriter takes off. The melody starts its walk from degree (10 + 15) / 2 =
    /// 12 and plays one or two notes a bar, with one in the last bar. Drums is left null, so the
    /// renderer skips that part.
    /// </summary>
    public static readonly TrackStyle Home = new()
    {
        Name = "home",
        Bpm = 80,
        Progression = "Cmaj7 Am7 Fmaj7 G6",
        Arp = new ArpPart(Instrument.Glass, "0.2.4.3.", 2, 60, 0.2, EchoWet: 0.3),
        Pad = new PadPart(Pads.Warm, 0.2),
        Bass = new BassPart("R-------", 2, 0.22),
        Melody = new MelodyPart(Instrument.MusicBox, 10, 15, 1.5, 0.18, EchoWet: 0.3),
        ReverbWet = 0.45,
        RoomSize = 0.88,
        Seed = 0x40E,
    };

    /// <summary>The play loops, index 0..9 = sound_play_bgm0..9.</summary>
    public static readonly TrackStyle[] Play =
    [
        new()
        {
            // Four bars at 112 bpm last 16 * 60 / 112 = 8.57 s. With two steps a beat, each
            // eight-character pattern fills exactly one bar, so the arpeggio figure starts afresh
            // on each chord. The kick falls on beats 1 and 3, the soft snap on 2 and 4, and the
            // soft hats on the eighths between. The empty shaker lane stays silent, the missing
            // Melody is skipped, and EchoWet keeps its default of 0, so no echo is added to the
            // arpeggio.
            Name = "morning",
            Bpm = 112,
            Progression = "C G Am F",
            Arp = new ArpPart(Instrument.Marimba, "01232123", 2, 60, 0.3),
            Pad = new PadPart(Pads.Glow, 0.1),
            Bass = new BassPart("R---R-F-", 2, 0.25),
            Drums = new DrumPart("x...x...", "..o...o.", ".o.o.o.o", "", 2, 0.35),
            Seed = 0x100,
        },
        new()
        {
            Name = "glassy",
            Bpm = 120,
            Progression = "Am F C G",
            Arp = new ArpPart(Instrument.Glass, "0.1.2.1.3.2.1.2.", 4, 64, 0.2, EchoWet: 0.2),
            Pad = new PadPart(Pads.Airy, 0.11),
            Bass = new BassPart("R-----R-R-----F-", 4, 0.25),
            Drums = new DrumPart("x.......x.......", "", "..o...o...o...o.", "o.o.o.o.o.o.o.o.", 4, 0.32),
            Seed = 0x101,
        },
        new()
        {
            Name = "drift",
            Bpm = 104,
            Progression = "F G Em Am",
            Arp = new ArpPart(Instrument.TrianglePluck, "012321", 3, 60, 0.26),
            Pad = new PadPart(Pads.Warm, 0.13),
            Bass = new BassPart("R--F", 1, 0.25),
            Drums = new DrumPart("x.....x.....", "", "..o..o..o..o", "", 3, 0.3),
            Seed = 0x102,
        },
        new()
        {
            Name = "kites",
            Bpm = 126,
            Progression = "C Am Dm G C Am F G",
            Arp = new ArpPart(Instrument.SoftPluck, "02130213", 2, 60, 0.24, EchoWet: 0.25),
            Pad = new PadPart(Pads.Glow, 0.1),
            Bass = new BassPart("R---R-R-", 2, 0.24),
            Drums = new DrumPart("x.....x...x.....", "....o.......o...", "..o...o...o...o.", "", 4, 0.3),
            Melody = new MelodyPart(Instrument.Glass, 8, 14, 2, 0.2),
            Seed = 0x103,
        },
        new()
        {
            Name = "lanterns",
            Bpm = 100,
            Progression = "Fmaj7 Em7 Dm7 Cmaj7",
            Arp = new ArpPart(Instrument.Kalimba, "0213.2.1", 2, 60, 0.3, Swing: 0.18),
            Pad = new PadPart(Pads.Airy, 0.12),
            Bass = new BassPart("R--R--F-", 2, 0.25),
            Drums = new DrumPart("x......x..x.....", "....o.......o...", "o.o.o.o.o.o.o.o.", "", 4, 0.3),
            Seed = 0x104,
        },
        new()
        {
            Name = "bubbles",
            Bpm = 116,
            Progression = "C F Am G",
            Arp = new ArpPart(Instrument.Marimba, "0123432101234321", 4, 60, 0.2, EchoWet: 0.15),
            Pad = new PadPart(Pads.Warm, 0.11),
            Bass = new BassPart("R--FR---", 2, 0.24),
            Drums = new DrumPart("x...x...", "", ".o.o.o.o", "", 2, 0.3),
            Seed = 0x105,
        },
        new()
        {
            Name = "tide",
            Bpm = 108,
            Progression = "Dm7 Am7 Fmaj7 G6",
            Arp = new ArpPart(Instrument.Glass, "0.31.2.4", 2, 62, 0.2, EchoWet: 0.25),
            Pad = new PadPart(Pads.Glow, 0.13),
            Bass = new BassPart("R-F-", 1, 0.24),
            Drums = new DrumPart("x.......x.x.....", "", "", "..o...o...o...o.", 4, 0.3),
            Melody = new MelodyPart(Instrument.Vibes, 5, 12, 1.5, 0.18),
            Seed = 0x106,
        },
        new()
        {
            Name = "sprint",
            Bpm = 130,
            Progression = "C Em F G Am Em F G",
            Arp = new ArpPart(Instrument.MutedSaw, "01210121", 2, 60, 0.2),
            Pad = new PadPart(Pads.Airy, 0.09),
            Bass = new BassPart("R---R-F-", 2, 0.24),
            Drums = new DrumPart("x.......x.......", "....o.......o...", "..o...o...o...o.", "", 4, 0.32),
            Melody = new MelodyPart(Instrument.MusicBox, 10, 15, 2, 0.16),
            Seed = 0x107,
        },
        new()
        {
            Name = "orbit",
            Bpm = 122,
            Progression = "Am7 Fmaj7 C G Am7 Fmaj7 Dm7 G",
            Arp = new ArpPart(Instrument.Kalimba, "0.2.4.1.3.2.4.1.", 4, 57, 0.26),
            Pad = new PadPart(Pads.Warm, 0.11),
            Bass = new BassPart("R--R-F--", 2, 0.24),
            Drums = new DrumPart("x..x......x.....", "........o.......", ".o.o.o.o.o.o.o.o", "", 4, 0.28),
            Seed = 0x108,
        },
        new()
        {
            Name = "music box",
            Bpm = 118,
            Progression = "F C G Am",
            Arp = new ArpPart(Instrument.MusicBox, "012.2.1.0.1.", 3, 64, 0.22, EchoWet: 0.2),
            Pad = new PadPart(Pads.Glow, 0.12),
            Bass = new BassPart("R---", 1, 0.24),
            Drums = new DrumPart("x...o...", "", "", ".o.o.o.o", 2, 0.28),
            Seed = 0x109,
        },
    ];
}
