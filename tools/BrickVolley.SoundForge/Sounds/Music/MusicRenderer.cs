using BrickVolley.SoundForge.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>
/// Renders a <see cref="TrackStyle"/> as a seamless loop: each part is written onto its own looping bus (notes
/// that ring past the loop point wrap to its start), echoes and the room run in their steady state, and the
/// buses are mixed. Level balance: pad and arpeggio carry the harmony, bass and kick stay soft and round.
/// </summary>
public static class MusicRenderer
{
    /// <summary>Share of the drums sent to the room; more would wash the groove out.</summary>
    private const double DrumReverbSend = 0.15;

    public static AudioBuffer Render(TrackStyle style, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(style);
        var chords = Chord.ParseProgression(style.Progression);
        var timeline = new LoopTimeline(style.Bpm, chords.Length, sampleRate);
        var master = new AudioBuffer(sampleRate, timeline.LoopSamples, loops: true);
        var rng = new Rng(style.Seed);
        var send = master.CreateBus();

        var arp = master.CreateBus();
        ArpWriter.Write(style.Arp, chords, timeline, arp, rng);
        if (style.Arp.EchoWet > 0)
        {
            BusEffects.AddEcho(arp, style.Arp.EchoWet, style.Arp.EchoBeats * timeline.BeatSeconds, 0.35, 3500);
        }

        master.Mix(arp, 1);
        send.Mix(arp, 1);

        if (style.Pad is { } padPart)
        {
            var pad = master.CreateBus();
            PadWriter.Write(padPart, chords, timeline, pad, rng);
            master.Mix(pad, 1);
            send.Mix(pad, 1);
        }

        if (style.Melody is { } melodyPart)
        {
            var melody = master.CreateBus();
            MelodyWriter.Write(melodyPart, chords, timeline, melody, rng);
            if (melodyPart.EchoWet > 0)
            {
                BusEffects.AddEcho(melody, melodyPart.EchoWet, 0.75 * timeline.BeatSeconds, 0.3, 3000);
            }

            master.Mix(melody, 1);
            send.Mix(melody, 1);
        }

        if (style.Bass is { } bassPart)
        {
            var bass = master.CreateBus();
            BassWriter.Write(bassPart, chords, timeline, bass);
            master.Mix(bass, 1);
        }

        if (style.Drums is { } drumPart)
        {
            var drums = master.CreateBus();
            DrumWriter.Write(drumPart, timeline, drums, rng);
            master.Mix(drums, 1);
            send.Mix(drums, DrumReverbSend);
        }

        BusEffects.Send(send, new Reverb(sampleRate, style.RoomSize, 0.45), master, style.ReverbWet);
        return master;
    }
}
