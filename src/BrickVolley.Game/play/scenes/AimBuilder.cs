using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;

namespace BrickVolley.Game.Play.Scenes;

/// <summary>Builds the launcher's aimed object with its guide line, markers and the aiming surface.</summary>
public static class AimBuilder
{
    public const string LauncherName = "Launcher";
    public const string GuideName = "Guide";
    public const string AimSurfaceName = "Aim surface";

    private static readonly string[] RayLayerNames = [PlayLayout.RayLayerLeft, PlayLayout.RayLayerTop, PlayLayout.RayLayerRight];

    /// <summary>
    /// Creates the aimed object at <paramref name="launchPoint"/> (its position is the launch point, its up
    /// direction the aim), its guide lines and markers, and the surface that receives presses and drags.
    /// </summary>
    public static GuideLine Build(Vector3 launchPoint)
    {
        var launcher = new GameObject(LauncherName);
        launcher.Transform.Position = launchPoint;

        // Kept off while it is wired, so the guide wakes up with its lines and markers in place.
        launcher.SetActive(false);
        var guide = launcher.AddComponent<GuideLine>();
        var colour = PlayPalette.BallWhite;
        guide.lineMat = colour;

        var holder = new GameObject(GuideName);
        holder.Transform.SetParent(launcher.Transform, keepWorld: false);
        // The whole path in one line is kept for readers of the path; the three fading segments show it.
        guide.lr0 = Line(holder, colour, alpha: 0f);
        guide.lr1 = Line(holder, colour, alpha: 1f);
        guide.lr2 = Line(holder, colour, alpha: 1f);
        guide.lr3 = Line(holder, colour, alpha: 1f);
        guide.dots = [Dot(holder, "Dot 0", colour), Dot(holder, "Dot 1", colour)];

        BuildAimSurface(launcher);
        launcher.SetActive(true);
        return guide;
    }

    /// <summary>
    /// Names the three ray layers on free layers when the scene has not named them yet, so the guide's masks
    /// always mean the walls.
    /// </summary>
    public static void EnsureRayLayers(LayerNames layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        foreach (var name in RayLayerNames)
        {
            if (layers.NameToLayer(name) >= 0)
            {
                continue;
            }

            // Taken from the top, away from the low layers the scene numbers itself.
            for (var layer = LayerNames.Count - 1; layer > 0; layer--)
            {
                if (layers.LayerToName(layer) is null)
                {
                    layers.Define(layer, name);
                    break;
                }
            }
        }
    }

    private static DragRotation BuildAimSurface(GameObject launcher)
    {
        var canvasObject = new GameObject(AimSurfaceName);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().SortingOrder = PlayLook.OrderAimSurfaceCanvas;

        var surface = new GameObject("Aim area");
        surface.Transform.SetParent(canvasObject.Transform, keepWorld: false);
        surface.AddComponent<RectTransform>().Stretch();

        // Invisible, but it still catches the pointer across the whole screen.
        surface.AddComponent<Image>().Color = Color.Clear;
        var drag = surface.AddComponent<DragRotation>();
        drag.playerCenter = launcher;
        surface.AddComponent<KeyboardPlay>().drag = drag;
        surface.AddComponent<PlayUi.FocusPause>();
        return drag;
    }

    private static LineRenderer Line(GameObject holder, Color colour, float alpha)
    {
        var line = holder.AddComponent<LineRenderer>();
        line.Width = PlayLook.GuideLineWidth;
        line.Color = colour;
        line.Alpha = alpha;
        line.UseWorldSpace = true;
        line.SortingOrder = PlayLook.OrderGuideLine;
        return line;
    }

    private static GameObject Dot(GameObject holder, string name, Color colour)
    {
        var dot = new GameObject(name);
        dot.Transform.SetParent(holder.Transform, keepWorld: false);
        var look = dot.AddComponent<SpriteRenderer>();
        look.Sprite = Sprite.Circle;
        look.Size = new Vector2(PlayLook.GuideDotSize, PlayLook.GuideDotSize);
        look.Color = colour;
        look.SortingOrder = PlayLook.OrderGuideDot;
        dot.SetActive(false);
        return dot;
    }
}
