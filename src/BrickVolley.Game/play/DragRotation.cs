using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Numerics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Game.Play;

/// <summary>
/// The aiming surface's input: a press points the launcher at the finger, a drag keeps it pointed there and
/// lifting the finger fires the volley. Only a press that began while the field was unlocked may drag and fire.
/// A press taken back (right-click or Escape while held) fires nothing and puts the aim back where it was.
/// </summary>
public sealed class DragRotation : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerCancelHandler
{
    /// <summary>The aim never comes closer to the horizontal than 7 degrees: ±83 from straight up.</summary>
    public const float MaxAngle = 83f;

    private const float DegreesPerRadian = 57.29578f;

    public bool isInteractable;
    public GameObject? playerCenter;

    // The aim before the press, restored when the press is taken back.
    private float rotationBeforePress;

    /// <summary>
    /// Degrees from straight up (counter-clockwise positive) that points along <paramref name="direction"/>,
    /// before clamping: between -270 and 90.
    /// </summary>
    public static float RawAngle(Vector2 direction) => (PortableMath.Atan2(direction.Y, direction.X) * DegreesPerRadian) - 90f;

    /// <summary>The launcher's rotation for a finger in <paramref name="direction"/> from it, within ±83 degrees.</summary>
    public static float AimAngle(Vector2 direction) => Math.Clamp(RawAngle(direction), -MaxAngle, MaxAngle);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (playerCenter is null || IsFieldLocked())
        {
            return;
        }

        isInteractable = true;
        rotationBeforePress = playerCenter.Transform.Rotation;
        ApplyAim(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsFieldLocked() || playerCenter is null || !isInteractable)
        {
            return;
        }

        if (eventData.Position.X > 0f)
        {
            ApplyAim(eventData.Position);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsFieldLocked() || playerCenter is null || !isInteractable)
        {
            return;
        }

        isInteractable = false;
        PlayDecisions.Fire();
    }

    public void OnPointerCancel(PointerEventData eventData)
    {
        if (!isInteractable || playerCenter is null)
        {
            return;
        }

        isInteractable = false;
        playerCenter.Transform.Rotation = rotationBeforePress;
    }

    // Without a turn controller nobody can say the field is open, so input stays off.
    private static bool IsFieldLocked() => CtrGame.instance?.IsLock ?? true;

    private void ApplyAim(Vector2 screenPosition)
    {
        var camera = Camera.Main;
        if (camera is null || playerCenter is null)
        {
            return;
        }

        var world = camera.ScreenToWorldPoint(screenPosition);
        var centre = playerCenter.Transform.Position;
        var offset = new Vector2(world.X - centre.X, world.Y - centre.Y);
        if (offset.LengthSquared() <= 0f)
        {
            // A touch exactly on the launcher has no direction; keep the current aim.
            return;
        }

        playerCenter.Transform.Rotation = AimAngle(Vector2.Normalize(offset));
    }
}
