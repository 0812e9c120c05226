using BrickVolley.Engine.Core;

namespace BrickVolley.Game.PlayUi;

/// <summary>Builds the pooled combo-picture template.</summary>
public static class ComboEffectTemplate
{
    /// <summary>An inactive template object carrying a <see cref="ComboEffect"/>.</summary>
    public static GameObject Build()
    {
        var go = new GameObject("ComboEffect");
        go.AddComponent<ComboEffect>();
        go.SetActive(false);
        return go;
    }
}
