using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Input;

/// <summary>The enabled default buttons in the order they were enabled, and the choice of the one Enter presses.</summary>
internal sealed class DefaultButtons
{
    private readonly List<DefaultButton> enabled = [];

    public void Add(DefaultButton button)
    {
        enabled.Remove(button);
        enabled.Add(button);
    }

    public void Remove(DefaultButton button) => enabled.Remove(button);

    /// <summary>Clicks the last enabled default button that a click at its centre would reach; false when none would.</summary>
    public bool PressTopmost(RenderSystem rendering)
    {
        for (var i = enabled.Count - 1; i >= 0; i--)
        {
            var marker = enabled[i];
            if (!marker.IsActiveAndEnabled
                || marker.GetComponent<Button>() is not { Interactable: true, IsActiveAndEnabled: true } button
                || !Reaches(rendering, button))
            {
                continue;
            }

            button.OnClick.Invoke();
            return true;
        }

        return false;
    }

    /// <summary>True when a click at the button's centre would reach it: shown, interactable and not covered.</summary>
    public static bool Reaches(RenderSystem rendering, Button button)
    {
        if (!button.Interactable || !button.IsActiveAndEnabled || button.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        var bounds = rect.ScreenRect;
        if (bounds.Width < 1f || bounds.Height < 1f)
        {
            return false;
        }

        var hit = rendering.RaycastUi(bounds.Center, out var interactable);
        if (hit is null || !interactable)
        {
            return false;
        }

        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == button.GameObject)
            {
                return true;
            }

            // A control nearer the hit takes the click itself.
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true })
            {
                return false;
            }
        }

        return false;
    }
}
