namespace BrickVolley.Engine.Input;

/// <summary>
/// The keys the engine reports. Only keys something listens to are named, so a frame's key state fits in one
/// word; <see cref="Shift"/>, <see cref="Alt"/> and <see cref="Control"/> stand for either side's key.
/// </summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    Tab,
    Backspace,
    P,
    R,
    F11,
    Shift,
    Alt,
    Control,
}

/// <summary>A set of <see cref="Key"/> values in one word: no allocation, copied with the frame.</summary>
public struct KeySet : IEquatable<KeySet>
{
    private ulong bits;

    public readonly bool IsEmpty => bits == 0;

    public readonly bool Contains(Key key) => (bits & Bit(key)) != 0;

    public void Add(Key key) => bits |= Bit(key);

    public void Remove(Key key) => bits &= ~Bit(key);

    public void Clear() => bits = 0;

    /// <summary>Adds every key of <paramref name="other"/>.</summary>
    public void UnionWith(KeySet other) => bits |= other.bits;

    public readonly bool Equals(KeySet other) => bits == other.bits;

    public override readonly bool Equals(object? obj) => obj is KeySet other && Equals(other);

    public override readonly int GetHashCode() => bits.GetHashCode();

    public static bool operator ==(KeySet left, KeySet right) => left.Equals(right);

    public static bool operator !=(KeySet left, KeySet right) => !left.Equals(right);

    private static ulong Bit(Key key) => 1UL << (int)key;
}
