using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Clips the element's children to its rect (its bounds on screen when turned): what lies outside is neither
/// drawn nor hit by the pointer. Masks inside masks show only where both overlap.
/// </summary>
public sealed class RectMask : Component
{
}
