/*
 * Gives the scene builders shared colours, sorting orders and two helpers for making objects.
 * Callers often nest the helpers: Child makes a parented object and Picture puts a sprite on it.
 * No changing state is kept here, so the helpers can be called in any order.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Play.Scene;

/// <summary>Colours and small drawing helpers of the play scene's own pieces (field, walls, launcher, templates).</summary>
internal static class PlayLook
{
    public static readonly Color Background = Color.FromRgba32(0x111427FF);
    public static readonly Color Field = Color.FromRgba32(0x181C36FF);
    public static readonly Color Wall = Color.FromRgba32(0x262B50FF);
    public static readonly Color Line = Color.FromRgba32(0x4C5590FF);
    public static readonly Color Ball = Color.FromRgba32(0xF5F7FFFF);
    public static readonly Color HeavyBall = Color.FromRgba32(0xFFC94AFF);
    public static readonly Color Pickup = Color.FromRgba32(0x7CF0B4FF);
    /// <summary>
    /// The last byte is alpha: 0x73 is 115 of 255, so this black is about 45% opaque.
    /// </summary>
    public static readonly Color Shadow = Color.FromRgba32(0x00000073);

    /// <summary>Draw order, back to front.</summary>
    public const int OrderField = -20;
    public const int OrderWall = -10;
    public const int OrderLine = -5;
    public const int OrderShadow = 0;
    public const int OrderBrick = 1;
    public const int OrderNumber = 3;
    public const int OrderPickup = 4;
    public const int OrderEffect = 6;
    public const int OrderBall = 8;
    public const int OrderLauncher = 10;

    public static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // Parented before the position is set, so localPosition counts from the parent: zero lands
        // on its origin.
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static SpriteRenderer Picture(GameObject go, Sprite sprite, Vector2 size, Color color, int order)
    {
        // Adds a new renderer on each call, so call it once per object.
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = sprite;
        look.Size = size;
        look.Color = color;
        look.SortingOrder = order;
        return look;
    }
}
