using BrickVolley.Engine.Content;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.Audio;

/// <summary>The clips that loop join end to start without a jump that would click.</summary>
public sealed class LoopSeamTests
{
    /// <summary>Steps either side of the seam it is compared with.</summary>
    private const int Neighbourhood = 32;

    public static TheoryData<string> LoopingClips()
    {
        var clips = new TheoryData<string> { "sound_home_bgm", "sound_result_sfx_score" };
        for (var i = 0; i < 10; i++)
        {
            clips.Add("sound_play_bgm" + i);
        }

        return clips;
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void The_jump_from_the_last_sample_to_the_first_is_no_bigger_than_the_steps_beside_it(string clip)
    {
        var path = AssetLocator.Default.Resolve(World.path_sound + clip, [".wav"]);
        Assert.NotNull(path);
        var samples = ReadMono16(path);
        Assert.True(samples.Length > 4 * Neighbourhood);

        var seam = Math.Abs(samples[0] - samples[^1]);
        var beside = 0;
        for (var k = 1; k <= Neighbourhood; k++)
        {
            beside = Math.Max(beside, Math.Abs(samples[k] - samples[k - 1]));
            beside = Math.Max(beside, Math.Abs(samples[^k] - samples[^(k + 1)]));
        }

        // A little slack over the neighbours, and a floor so near-silent edges may differ by a few steps.
        Assert.True(seam <= Math.Max(beside * 1.5, 64), $"{clip}: the seam jumps {seam} where its neighbours move at most {beside}");
    }

    /// <summary>The samples of a 16-bit mono PCM WAV file.</summary>
    private static short[] ReadMono16(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        var at = 12;
        short channels = 0;
        short bits = 0;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, at + 10);
                bits = BitConverter.ToInt16(bytes, at + 22);
            }
            else if (id == "data")
            {
                Assert.Equal((1, 16), (channels, bits));
                var samples = new short[size / 2];
                Buffer.BlockCopy(bytes, at + 8, samples, 0, samples.Length * 2);
                return samples;
            }

            at += 8 + size + (size & 1);
        }

        Assert.Fail(path + " has no data chunk");
        return [];
    }
}
