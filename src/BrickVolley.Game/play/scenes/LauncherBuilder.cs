/*
 * Assembles the launcher's objects and hands their references to a Player component. The resting
 * ball and its collect burst hang under the guide that AimBuilder makes, so they move with it,
 * while the gained-balls label and the Player are separate objects. BuildBallSlots shares nothing
 * with Build.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Play.Scenes;

/// <summary>The launcher on the bottom line: the aimed object with its resting ball, and the shooter wired to it.</summary>
internal static class LauncherBuilder
{
    public static Player Build()
    {
        var guide = AimBuilder.Build(PlayLayout.LauncherStart);

        // Pictures are sized by their full side, so the radius is doubled to match the ball's
        // collider.
        const float d = PlayLayout.BallRadius * 2f;
        var center = PlayLook.Child("Center", guide.Transform, Vector3.Zero);
        PlayLook.Picture(center, PlayArt.Ball, new Vector2(d, d), PlayPalette.BallWhite, PlayLook.OrderLauncher);

        var fx = PlayLook.Child("FxGet", guide.Transform, Vector3.Zero).AddComponent<ParticleEmitter>();
        PlayLook.CollectEffect(fx);
        // Enabling the object must not set off the burst; it waits to be played through
        // player.fxGet.
        fx.PlayOnEnable = false;

        var gainedObject = new GameObject("GetBallCount");
        gainedObject.Transform.Position = PlayLayout.LauncherStart;
        var gained = gainedObject.AddComponent<TextRenderer>();
        gained.FontSize = 0.42f;
        gained.Color = PlayPalette.TextGained;
        gained.Bold = true;
        // Starts fully transparent, so the label stays unseen until its alpha is raised.
        gained.Alpha = 0f;
        gained.SortingOrder = PlayLook.OrderLauncherLabel;

        var go = new GameObject("Player");
        var player = go.AddComponent<Player>();
        player.guideLine = guide;
        player.center = center;
        player.fxGet = fx;
        player.textGetBallCount = gained;
        return player;
    }

    /// <summary>The two-slot ball display; its labels are not shown in this layout.</summary>
    public static void BuildBallSlots()
    {
        var go = new GameObject("CtrBallSlot");
        var slots = go.AddComponent<CtrBallSlot>();
        // CtrBallSlot sets the array's length, so it must be allocated by the time AddComponent
        // returns.
        for (var i = 0; i < slots.ballSlots.Length; i++)
        {
            slots.ballSlots[i] = PlayLook.Child("BallSlot " + i, go.Transform, Vector3.Zero).AddComponent<BallSlot>();
        }
    }
}
