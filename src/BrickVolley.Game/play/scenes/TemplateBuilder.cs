using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Physics;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play.Pools;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Play.Scenes;

/// <summary>
/// The eight pooled templates, kept under one switched-off holder: the templates themselves are switched on,
/// so their copies come out ready, but nothing of them runs while they wait under the holder.
/// </summary>
internal static class TemplateBuilder
{
    public static CtrPool Build()
    {
        var go = new GameObject("CtrPool");
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        holder.Transform.SetParent(go.Transform, keepWorld: false);

        var pool = go.AddComponent<CtrPool>();
        pool.pBlockGroups = Keep(Row(), holder);
        pool.pBlockDefault = Keep(Brick(), holder);
        pool.pBlockAddBall = Keep(Pickup(), holder);
        pool.pBall = Keep(Ball(), holder);
        pool.pFxBlockHit = Keep(Burst("FxBlockHit", PlayLook.HitEffect), holder);
        pool.pFxBlockBoom = Keep(Burst("FxBlockBoom", PlayLook.BreakEffect), holder);
        pool.pFxBallGet = Keep(Burst("FxBallGet", PlayLook.CollectEffect), holder);
        pool.pComboEffect = Keep(ComboEffectTemplate.Build(), holder);
        return pool;
    }

    private static GameObject Keep(GameObject template, GameObject holder)
    {
        template.Transform.SetParent(holder.Transform, keepWorld: false);
        template.SetActive(true);
        return template;
    }

    private static GameObject Row()
    {
        var go = new GameObject("BlockGroup");
        go.AddComponent<BlockGroup>();
        return go;
    }

    private static GameObject Brick()
    {
        var go = new GameObject("Block") { Tag = PlayLayout.BlockTag, Layer = PlayLayout.BlockLayer };

        // Kinematic, so the bottom volume notices a brick moved onto it; balls still bounce off it as off a wall.
        go.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(PlayLayout.BrickSize, PlayLayout.BrickSize);

        // The pictures carry their own colours: both draw with a white tint (the shadow's strength is in its texture).
        var shadowSize = new Vector2(PlayLook.ShadowSide, PlayLook.ShadowSide);
        var shadow = PlayLook.Picture(PlayLook.Child("Shadow", go.Transform, PlayLook.ShadowOffset), PlayArt.BlockShadow, shadowSize, Color.White, PlayLook.OrderShadow);
        var side = new Vector2(PlayLook.BrickSide, PlayLook.BrickSide);
        var sprite = PlayLook.Picture(PlayLook.Child("Sprite", go.Transform, Vector3.Zero), PlayArt.BlockSprites()[0], side, Color.White, PlayLook.OrderBrick);

        // Most of the shadow lies under the opaque brick; the window leaves that part out while the brick shows fully.
        shadow.CoveredBy = sprite;
        shadow.CoverInset = PlayLook.BrickOpaqueInset;

        // The number is a sibling of the picture, so the picture's squash on a hit leaves it alone. Its font size
        // is set for the label's rest scale, so at rest it is NumberHeight units tall.
        var numberObject = PlayLook.Child("Number", go.Transform, Vector3.Zero);
        numberObject.Transform.LocalScale = new Vector3(Block.LabelScale, Block.LabelScale, 1f);
        var number = numberObject.AddComponent<TextRenderer>();
        number.FontSize = PlayLook.NumberHeight / Block.LabelScale;
        number.Color = PlayPalette.TextWhite;
        number.Bold = true;
        number.HorizontalAlignment = HorizontalAlignment.Center;
        number.VerticalAlignment = VerticalAlignment.Middle;
        number.SortingOrder = PlayLook.OrderNumber;

        var hit = PlayLook.Child("FxHit", go.Transform, Vector3.Zero).AddComponent<ParticleEmitter>();
        PlayLook.HitEffect(hit);

        var block = go.AddComponent<Block>();
        block.mySprite = sprite;
        block.shadow = shadow;
        block.textHealht = number;
        block.fxHit = hit;
        return go;
    }

    private static GameObject Pickup()
    {
        var go = new GameObject("BlockAddBall") { Layer = PlayLayout.PickupLayer };
        go.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.3f;
        trigger.IsTrigger = true;

        // The look grows in when the pickup is placed; behind it a thin ring keeps swelling outwards and fading.
        var lookObject = PlayLook.Child("Sprite", go.Transform, Vector3.Zero);
        var size = new Vector2(PlayLook.PickupSide, PlayLook.PickupSide);
        var look = PlayLook.Picture(lookObject, PlayArt.PickupPlus, size, PlayPalette.Pickup, PlayLook.OrderPickup);
        var pulseObject = PlayLook.Child("Pulse", lookObject.Transform, Vector3.Zero);
        var pulse = pulseObject.AddComponent<PickupPulse>();
        pulse.ring = PlayLook.Picture(pulseObject, PlayArt.PickupRing, size, PlayPalette.Pickup, PlayLook.OrderPickupRing);

        var loop = PlayLook.Child("FxLoop", go.Transform, Vector3.Zero).AddComponent<ParticleEmitter>();
        PlayLook.WaitingEffect(loop);
        var get = PlayLook.Child("FxGet", go.Transform, Vector3.Zero).AddComponent<ParticleEmitter>();
        PlayLook.CollectEffect(get);
        get.PlayOnEnable = false;

        var pickup = go.AddComponent<BlockBall>();
        pickup.isBall = true;
        pickup.mySprite = look;
        pickup.fxLoop = loop;
        pickup.fxGet = get;
        return go;
    }

    private static GameObject Ball()
    {
        var go = new GameObject("Ball") { Tag = PlayLayout.BallTag, Layer = PlayLayout.BallLayer };
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = PlayLayout.BallMass;
        body.GravityScale = 0f;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = PlayLayout.BallRadius;
        circle.Bounciness = 1f;

        const float d = PlayLayout.BallRadius * 2f;
        var normal = PlayLook.Child("Look", go.Transform, Vector3.Zero);
        PlayLook.Picture(normal, PlayArt.Ball, new Vector2(d, d), PlayPalette.BallWhite, PlayLook.OrderBall);
        var heavy = PlayLook.Child("Look x3", go.Transform, Vector3.Zero);
        PlayLook.Picture(heavy, PlayArt.Ball, new Vector2(d, d), PlayLook.HeavyBall, PlayLook.OrderBall);
        heavy.SetActive(false);

        var ball = go.AddComponent<Ball>();
        ball.rb = body;
        ball.ballSprite = [normal, heavy];
        return go;
    }

    private static GameObject Burst(string name, Action<ParticleEmitter> look)
    {
        var go = new GameObject(name);
        var emitter = go.AddComponent<ParticleEmitter>();
        look(emitter);
        return go;
    }
}
