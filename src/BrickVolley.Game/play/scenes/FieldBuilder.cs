using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;

namespace BrickVolley.Game.Play.Scenes;

/// <summary>
/// The walled field: solid walls left, right and top, a solid floor under the bottom line as a safety net, the
/// four frame trigger volumes, and the brick field's lines and cell slots.
/// </summary>
internal static class FieldBuilder
{
    /// <summary>How far the walls reach below the bottom line, world units.</summary>
    private const float BelowBottom = PlayLayout.BottomTriggerDepth + PlayLayout.WallThickness;

    public static void BuildWalls()
    {
        const float hw = PlayLayout.HalfWidth;
        const float t = PlayLayout.WallThickness;
        const float top = PlayLayout.TopWall;
        const float floorTop = PlayLayout.BottomLine - BelowBottom + t;
        var height = top - floorTop;
        var middle = (top + floorTop) / 2f;

        var field = new GameObject("Field");
        field.Transform.Position = new Vector3(0f, middle, 0f);
        PlayLook.Picture(field, Sprite.Square, new Vector2(hw * 2f, height), PlayPalette.Field, PlayLook.OrderField);

        Solid("Wall L", new Vector2(-hw - (t / 2f), middle), new Vector2(t, height + (2f * t)));
        Solid("Wall R", new Vector2(hw + (t / 2f), middle), new Vector2(t, height + (2f * t)));
        Solid("Wall T", new Vector2(0f, top + (t / 2f)), new Vector2((hw + t) * 2f, t));

        // Nothing should ever reach it: the bottom volume above catches every ball that comes down.
        Solid("Floor", new Vector2(0f, floorTop - (t / 2f)), new Vector2((hw + t) * 2f, t));

        // The bottom line as the player sees it: where a resting ball's lower edge sits.
        var line = new GameObject("Bottom line look");
        line.Transform.Position = new Vector3(0f, PlayLayout.BottomLine - PlayLayout.BallRadius, 0f);
        PlayLook.Picture(line, Sprite.Square, new Vector2(hw * 2f, PlayLook.BottomLineWidth), PlayPalette.Line, PlayLook.OrderLine);
    }

    /// <summary>The four volumes framing the field; each moves a ball radius inwards when the scene starts.</summary>
    public static void BuildTriggers()
    {
        const float hw = PlayLayout.HalfWidth;
        const float t = PlayLayout.WallThickness;
        const float top = PlayLayout.TopWall;
        const float bottom = PlayLayout.BottomLine - BelowBottom;
        var height = top - bottom;
        var middle = (top + bottom) / 2f;

        Trigger("TriggerReal L", PlayLayout.RayLayerLeftIndex, new Vector2(-hw - (t / 2f), middle), new Vector2(t, height), SetTriggerPos.TriggerType.Left);
        Trigger("TriggerReal R", PlayLayout.RayLayerRightIndex, new Vector2(hw + (t / 2f), middle), new Vector2(t, height), SetTriggerPos.TriggerType.Right);
        Trigger(PlayLayout.TopTriggerName, PlayLayout.RayLayerTopIndex, new Vector2(0f, top + (t / 2f)), new Vector2(hw * 2f, t), SetTriggerPos.TriggerType.Top);

        // Top edge one ball radius below the bottom line; after its move the edge is on the line itself.
        const float depth = PlayLayout.BottomTriggerDepth;
        var bot = Trigger("TriggerReal B", 0, new Vector2(0f, PlayLayout.BottomLine - PlayLayout.BallRadius - (depth / 2f)), new Vector2(hw * 2f, depth), SetTriggerPos.TriggerType.Bot);
        bot.Tag = PlayLayout.BottomTriggerTag;
    }

    /// <summary>The field's lines (top to the removal line) and the six cell slots on the top line.</summary>
    public static CtrBlock BuildBrickField(Sprite[] blockSprites)
    {
        var go = new GameObject("CtrBlock");
        var field = go.AddComponent<CtrBlock>();
        var lines = new Transform[PlayLayout.LineCount];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = PlayLook.Child("Line " + i, go.Transform, new Vector3(0f, PlayLayout.LineY(i), 0f)).Transform;
        }

        var slots = new List<Transform>(PlayLayout.Columns);
        for (var i = 0; i < PlayLayout.Columns; i++)
        {
            slots.Add(PlayLook.Child("Slot " + i, go.Transform, new Vector3(PlayLayout.SlotX(i), PlayLayout.TopLine, 0f)).Transform);
        }

        field.transfomY = lines;
        field.firstTransform = slots;
        field.blockSprites = blockSprites;
        return field;
    }

    private static void Solid(string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        PlayLook.Picture(go, Sprite.Square, size, PlayPalette.Wall, PlayLook.OrderWall);
        go.AddComponent<BoxCollider2D>().Size = size;
    }

    private static GameObject Trigger(string name, int layer, Vector2 at, Vector2 size, SetTriggerPos.TriggerType type)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        go.AddComponent<SetTriggerPos>().triggerType = type;
        return go;
    }
}
