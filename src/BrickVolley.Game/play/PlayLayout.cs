namespace BrickVolley.Game.Play;

/// <summary>
/// Where things stand in the play scene, in world units. The field is centred on x = 0; the camera's height
/// follows the screen shape so that the field's width (about 7.2 units with margins) always fits.
/// </summary>
public static class PlayLayout
{
    public const string SceneName = "3_Play";

    /// <summary>Height of the bottom line, where balls land and the launcher stands.</summary>
    public const float BottomLine = -4.568f;

    /// <summary>Half the inner width of the field, wall to wall.</summary>
    public const float HalfWidth = 3.3f;

    /// <summary>Six cell slots across the field.</summary>
    public const int Columns = 6;

    /// <summary>Distance between neighbouring cells, across and down.</summary>
    public const float CellPitch = 1.1f;

    /// <summary>Side of a brick.</summary>
    public const float BrickSize = 1.0f;

    /// <summary>Centre height of line 0, where new rows appear.</summary>
    public const float TopLine = 4.45f;

    /// <summary>Lines from the top line down to the removal line.</summary>
    public const int LineCount = 10;

    /// <summary>Inner edge of the top wall.</summary>
    public const float TopWall = TopLine + (CellPitch / 2f);

    public const float BallRadius = 0.12f;

    public const string BallTag = "Ball";
    public const string BlockTag = "Block";
    public const string BottomTriggerTag = "InTrigger";
    public const string RayLayerLeft = "RayTriggerL";
    public const string RayLayerTop = "RayTriggerT";
    public const string RayLayerRight = "RayTriggerR";
    public const string TopTriggerName = "TriggerReal T";
}
