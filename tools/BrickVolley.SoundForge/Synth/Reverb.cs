namespace BrickVolley.SoundForge.Synth;

/// <summary>
/// A small room: eight damped feedback combs in parallel, then four all-passes in series (the classic
/// Schroeder–Moorer layout). Returns only the wet signal; the caller mixes it in.
/// </summary>
public sealed class Reverb : ISampleProcessor
{
    // Delay lengths in samples at 44.1 kHz; mutually prime-ish so the echoes never line up into a pitch.
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];

    private const double InputTrim = 0.052;

    private readonly DampedComb[] _combs;
    private readonly AllPass[] _allPasses;

    /// <param name="roomSize">Comb feedback, 0.7 (small) .. 0.95 (hall); about 0.84 gives 1.5 s of tail.</param>
    /// <param name="damping">0..1, how fast highs die away inside the room.</param>
    public Reverb(int sampleRate, double roomSize = 0.84, double damping = 0.4)
    {
        var scale = sampleRate / 44100.0;
        _combs = new DampedComb[CombTunings.Length];
        for (var i = 0; i < _combs.Length; i++)
        {
            _combs[i] = new DampedComb(Math.Max(8, (int)(CombTunings[i] * scale)), roomSize, damping);
        }

        _allPasses = new AllPass[AllPassTunings.Length];
        for (var i = 0; i < _allPasses.Length; i++)
        {
            _allPasses[i] = new AllPass(Math.Max(4, (int)(AllPassTunings[i] * scale)));
        }
    }

    public double Process(double input)
    {
        // Input trim chosen so the room has about unity RMS gain on broadband sound: a caller's "wet" is then
        // simply the wet-to-dry ratio (0.3 = room about 10 dB under the dry sound).
        var scaled = input * InputTrim;
        var sum = 0.0;
        foreach (var comb in _combs)
        {
            sum += comb.Process(scaled);
        }

        foreach (var allPass in _allPasses)
        {
            sum = allPass.Process(sum);
        }

        return sum;
    }

    private sealed class DampedComb(int length, double feedback, double damping)
    {
        private readonly double[] _line = new double[length];
        private int _position;
        private double _low;

        public double Process(double input)
        {
            var output = _line[_position];
            _low = (output * (1 - damping)) + (_low * damping);
            _line[_position] = input + (_low * feedback);
            _position = (_position + 1) % _line.Length;
            return output;
        }
    }

    private sealed class AllPass(int length)
    {
        private const double Feedback = 0.5;
        private readonly double[] _line = new double[length];
        private int _position;

        public double Process(double input)
        {
            var delayed = _line[_position];
            _line[_position] = input + (delayed * Feedback);
            _position = (_position + 1) % _line.Length;
            return delayed - input;
        }
    }
}
