/*
 * Builds a root with two equally sized, stacked pictures and gives both to ComboEffect, whose
 * SetCombo does nothing if either is missing. Sprites stay unset because SetCombo picks them by
 * combo level.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play;

namespace BrickVolley.Game.PlayUi;

/// <summary>Builds the pooled combo-picture template.</summary>
public static class ComboEffectTemplate
{
    /// <summary>An inactive template object carrying a <see cref="ComboEffect"/>.</summary>
    public static GameObject Build()
    {
        var go = new GameObject("ComboEffect");
        go.SetActive(false);
        var effect = go.AddComponent<ComboEffect>();
        effect.imageCombo = Picture("Combo", go.Transform, PlayLook.OrderComboPicture);
        effect.imageCombo_overay = Picture("Combo overlay", go.Transform, PlayLook.OrderComboOverlay);
        return go;
    }

    private static SpriteRenderer Picture(string name, Transform parent, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        var picture = go.AddComponent<SpriteRenderer>();
        // Kept square because ComboEffect fits the picture between the walls using its width
        // alone.
        picture.Size = new Vector2(PlayLayout.BrickSize, PlayLayout.BrickSize);
        picture.SortingOrder = order;
        // Invisible until SetCombo raises the alpha to 1.
        picture.Alpha = 0f;
        return picture;
    }
}
