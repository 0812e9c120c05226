using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world (sprites, texts, lines, particles). Drawn while it is enabled and
/// its object is active, ordered by <see cref="SortingOrder"/> and then by creation (earlier first).
/// </summary>
public abstract class Renderer : Component
{
    private static long lastCreationId;
    private int sortingOrder;

    protected Renderer() => CreationId = Interlocked.Increment(ref lastCreationId);

    /// <summary>Higher orders draw on top; equal orders draw in the order the renderers were created.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
            {
                return;
            }

            sortingOrder = value;
            if (RegistryIndex >= 0)
            {
                Context.Rendering.MarkWorldOrderDirty();
            }
        }
    }

    internal long CreationId { get; private set; }

    /// <summary>Position in the render system's list while registered, else -1.</summary>
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Adds this renderer's commands for the given view.</summary>
    internal abstract void Draw(DrawList frame, in WorldView view, ITextMeasurer measurer);

    protected internal override void OnEnable() => Context.Rendering.AddRenderer(this);

    protected internal override void OnDisable() => Context.Rendering.RemoveRenderer(this);

    /// <summary>A copy is a new renderer: it sorts after those created before it.</summary>
    protected internal override void OnCloned(Component original)
    {
        CreationId = Interlocked.Increment(ref lastCreationId);
        RegistryIndex = -1;
    }
}
