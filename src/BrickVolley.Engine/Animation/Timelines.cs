using System.Numerics;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Animation;

/// <summary>What a bone timeline changes.</summary>
public enum BoneProperty
{
    /// <summary>Offset added to the setup position.</summary>
    Translate,

    /// <summary>Degrees added to the setup rotation (value in X).</summary>
    Rotate,

    /// <summary>Factors multiplied into the setup scale.</summary>
    Scale,
}

/// <summary>A value at a time; <see cref="Curve"/> eases from this key to the next.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, Curve Curve);

/// <summary>Keys of one bone property over time, evaluated linearly or by each key's curve, held before the first and after the last.</summary>
public sealed class BoneTimeline
{
    private readonly List<Keyframe<Vector2>> keys = [];

    internal BoneTimeline(BoneData bone, BoneProperty property)
    {
        Bone = bone;
        Property = property;
    }

    public BoneData Bone { get; }

    public BoneProperty Property { get; }

    public IReadOnlyList<Keyframe<Vector2>> Keys => keys;

    /// <summary>Adds a key (keys must be added in time order); for rotation only x is used.</summary>
    public BoneTimeline Key(float time, Vector2 value, Curve curve = default)
    {
        AddInOrder(keys, new Keyframe<Vector2>(time, value, curve));
        return this;
    }

    public BoneTimeline Key(float time, float value, Curve curve = default) =>
        Key(time, Property == BoneProperty.Scale ? new Vector2(value) : new Vector2(value, 0f), curve);

    internal void Apply(Bone bone, float time)
    {
        if (keys.Count == 0)
        {
            return;
        }

        var value = Sample(keys, time, static (a, b, t) => Vector2.Lerp(a, b, t));
        var setup = bone.Data;
        switch (Property)
        {
            case BoneProperty.Translate:
                bone.X = setup.X + value.X;
                bone.Y = setup.Y + value.Y;
                break;
            case BoneProperty.Rotate:
                bone.Rotation = setup.Rotation + value.X;
                break;
            default:
                bone.ScaleX = setup.ScaleX * value.X;
                bone.ScaleY = setup.ScaleY * value.Y;
                break;
        }
    }

    internal static void AddInOrder<T>(List<Keyframe<T>> list, Keyframe<T> key)
    {
        if (list.Count > 0 && key.Time < list[^1].Time)
        {
            throw new ArgumentException($"Keys must be added in time order ({key.Time} comes before {list[^1].Time}).", nameof(key));
        }

        list.Add(key);
    }

    internal static T Sample<T>(List<Keyframe<T>> keys, float time, Func<T, T, float, T> lerp)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 0; i < keys.Count - 1; i++)
        {
            var next = keys[i + 1];
            if (time < next.Time)
            {
                var key = keys[i];
                var span = next.Time - key.Time;
                var fraction = span > 0f ? (time - key.Time) / span : 1f;
                return lerp(key.Value, next.Value, key.Curve.Evaluate(fraction));
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>What a slot timeline changes.</summary>
public enum SlotProperty
{
    /// <summary>The whole colour, alpha included.</summary>
    Color,

    /// <summary>Only the alpha (value in the colour's A).</summary>
    Alpha,
}

/// <summary>Keys of one slot's colour or alpha over time.</summary>
public sealed class SlotTimeline
{
    private readonly List<Keyframe<Color>> keys = [];

    internal SlotTimeline(SlotData slot, SlotProperty property)
    {
        Slot = slot;
        Property = property;
    }

    public SlotData Slot { get; }

    public SlotProperty Property { get; }

    public IReadOnlyList<Keyframe<Color>> Keys => keys;

    public SlotTimeline Key(float time, Color color, Curve curve = default)
    {
        BoneTimeline.AddInOrder(keys, new Keyframe<Color>(time, color, curve));
        return this;
    }

    public SlotTimeline Key(float time, float alpha, Curve curve = default) => Key(time, Color.White.WithAlpha(alpha), curve);

    internal void Apply(Slot slot, float time)
    {
        if (keys.Count == 0)
        {
            return;
        }

        var value = BoneTimeline.Sample(keys, time, static (a, b, t) => Color.Lerp(a, b, t));
        slot.Color = Property == SlotProperty.Alpha ? slot.Color.WithAlpha(value.A) : value;
    }
}
