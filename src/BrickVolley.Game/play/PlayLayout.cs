using System.Numerics;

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

    /// <summary>Ball mass: the launch impulse of 1.5 gives 1.5 / 0.1 = 15 units per second.</summary>
    public const float BallMass = 0.1f;

    /// <summary>Thickness of the solid walls, floor and the frame's trigger volumes.</summary>
    public const float WallThickness = 0.5f;

    /// <summary>
    /// Height of the bottom trigger volume below its top edge. Deep enough that a ball is inside it for several
    /// physics steps however it arrives; the solid floor under it turns back anything that still gets through.
    /// </summary>
    public const float BottomTriggerDepth = 1.2f;

    /// <summary>World height of the ball-count label under the launcher.</summary>
    public const float BallCountLabelY = -4.95f;

    public const string BallTag = "Ball";
    public const string BlockTag = "Block";
    public const string BottomTriggerTag = "InTrigger";
    public const string RayLayerLeft = "RayTriggerL";
    public const string RayLayerTop = "RayTriggerT";
    public const string RayLayerRight = "RayTriggerR";
    public const string TopTriggerName = "TriggerReal T";

    /// <summary>Layers the play scene defines; balls, bricks and pickups each have their own so the matrix can part them.</summary>
    public const int BallLayer = 8;
    public const int BlockLayer = 9;
    public const int PickupLayer = 10;
    public const int RayLayerLeftIndex = 11;
    public const int RayLayerTopIndex = 12;
    public const int RayLayerRightIndex = 13;

    public const string BallLayerName = "Ball";
    public const string BlockLayerName = "Block";
    public const string PickupLayerName = "Pickup";

    /// <summary>Centre height of field line <paramref name="index"/> (0 at the top).</summary>
    public static float LineY(int index) => TopLine - (index * CellPitch);

    /// <summary>Centre x of cell slot <paramref name="column"/> (0 at the left).</summary>
    public static float SlotX(int column) => (column - ((Columns - 1) / 2f)) * CellPitch;

    /// <summary>Where the launcher stands at the start of a game.</summary>
    public static Vector3 LauncherStart => new(0f, BottomLine, 0f);
}
