namespace BrickVolley.Game.PlayUi;

/// <summary>
/// Where the HUD's pieces stand, in canvas units (y up). The canvas shows about 100 units per world unit at
/// every band of screen shapes, centred on the field, so the pieces are placed from the canvas centre and stay
/// next to the field on tall screens.
/// </summary>
internal static class HudLayout
{
    /// <summary>Canvas units per world unit.</summary>
    public const float UnitsPerWorld = 100f;

    /// <summary>Bottom of the top bar above the centre: just above the field's top wall.</summary>
    public const float TopBarBottom = 512f;

    public const float TopBarHeight = 124f;

    /// <summary>Half the width the HUD uses, a little inside the walls.</summary>
    public const float HalfWidth = 330f;

    /// <summary>The return-all button's centre: below the field, at the right.</summary>
    public const float ReturnButtonX = 286f;
    public const float ReturnButtonY = -572f;
    public const float IconButtonSize = 84f;

    /// <summary>Height of the ball-count label under the launcher, world units below the bottom line.</summary>
    public const float BallCountBelowLine = 0.4f;

    public const float PopupWidth = 560f;
}
