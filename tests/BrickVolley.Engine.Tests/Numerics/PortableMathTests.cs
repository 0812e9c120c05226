/*
 * Compares the single-precision sine, cosine and arctangent of PortableMath with System.Math's
 * double results. Each test draws 200,000 inputs from a fixed seed, so a failure can be repeated,
 * and passes them to AssertWithinOneStep; exact values and NaN cases follow.
 */
using BrickVolley.Engine.Numerics;

namespace BrickVolley.Engine.Tests.Numerics;

/// <summary>The portable functions are as close as the system's: within one float step of the exact value.</summary>
public sealed class PortableMathTests
{
    [Fact]
    public void Sine_and_cosine_are_within_one_float_step_of_the_exact_value_over_the_angles_in_play()
    {
        var random = new Random(3);
        for (var i = 0; i < 200_000; i++)
        {
            // Spans -20 to 20 radians, a little over three turns each way. Rounding to float first
            // gives both functions the same input.
            var angle = (float)((random.NextDouble() * 40.0) - 20.0);
            var (sin, cos) = PortableMath.SinCos(angle);
            AssertWithinOneStep(Math.Sin(angle), sin, angle);
            AssertWithinOneStep(Math.Cos(angle), cos, angle);
        }

        Assert.Equal((0f, 1f), PortableMath.SinCos(0f));
        Assert.True(float.IsNaN(PortableMath.Sin(float.PositiveInfinity)));
    }

    [Fact]
    public void Atan2_is_within_one_float_step_in_every_quadrant_and_keeps_the_edge_cases()
    {
        var random = new Random(4);
        for (var i = 0; i < 200_000; i++)
        {
            var y = (float)((random.NextDouble() * 20.0) - 10.0);
            var x = (float)((random.NextDouble() * 20.0) - 10.0);
            AssertWithinOneStep(Math.Atan2(y, x), PortableMath.Atan2(y, x), y);
        }

        Assert.Equal(0f, PortableMath.Atan2(0f, 1f));
        Assert.Equal(MathF.PI, PortableMath.Atan2(0f, -1f));
        Assert.Equal(MathF.PI / 2f, PortableMath.Atan2(1f, 0f));
        Assert.Equal(-MathF.PI / 4f, PortableMath.Atan2(-1f, 1f));
        Assert.True(float.IsNaN(PortableMath.Atan2(float.NaN, 1f)));
    }

    private static void AssertWithinOneStep(double exact, float actual, float input)
    {
        // The allowed error is the gap to the next larger float, so it scales with the result:
        // about 1.2e-7 at 1, but 7.5e-9 near 0.1.
        var step = Math.Max(MathF.BitIncrement(MathF.Abs((float)exact)) - MathF.Abs((float)exact), float.Epsilon);
        Assert.True(Math.Abs(actual - exact) <= step, $"f({input}) = {actual}, exactly {exact}");
    }
}
