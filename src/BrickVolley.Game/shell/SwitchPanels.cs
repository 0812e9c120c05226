using BrickVolley.Engine.Core;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Shell;

/// <summary>Shows <see cref="Menu"/> while the toggle on its own object is on, hides it while off.</summary>
public sealed class SwitchPanels : Component
{
    public GameObject? Menu;

    /// <summary>Kept for the scene description; not used.</summary>
    public GameObject? Panel;

    public void OnToggleClick(bool isActive) => Menu?.SetActive(isActive);

    protected override void Awake() => GetComponent<Toggle>()?.OnValueChanged.AddListener(OnToggleClick);
}
