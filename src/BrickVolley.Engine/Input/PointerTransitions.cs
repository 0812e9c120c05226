using System.Numerics;

namespace BrickVolley.Engine.Input;

/// <summary>One change of the primary pointer button as the window system delivered it.</summary>
public readonly record struct PointerTransition(bool Down, Vector2 Position);

/// <summary>
/// The primary button's presses and releases since the last frame, in the order they happened. A press and
/// release inside one frame (a touchpad tap) leave the button's state unchanged, so only this queue shows
/// them. Fixed capacity, reused every frame; a host that fills it owns it.
/// </summary>
public sealed class PointerTransitions
{
    /// <summary>Far more than a person can click in one frame; anything beyond is dropped (the held state still settles it).</summary>
    public const int Capacity = 32;

    private readonly PointerTransition[] items = new PointerTransition[Capacity];

    public int Count { get; private set; }

    public PointerTransition this[int index] => (uint)index < (uint)Count
        ? items[index]
        : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Appends a transition; false (and nothing kept) when the queue is full.</summary>
    public bool Add(bool down, Vector2 position)
    {
        if (Count == Capacity)
        {
            return false;
        }

        items[Count++] = new PointerTransition(down, position);
        return true;
    }

    public void Clear() => Count = 0;
}
