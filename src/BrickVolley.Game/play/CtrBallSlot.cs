/*
 * Keeps a current and a maximum count for two ball slots and pushes the current counts to the slot
 * views. Start fills in 1 and 0; a later exchange changes the maximums, copies them over the
 * current counts and redraws.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Play;

/// <summary>A two-slot ball display; its counts affect nothing else in the game.</summary>
public sealed class CtrBallSlot : Component
{
    public int[] ballMaxCount = new int[2];
    public int[] ballCount = new int[2];
    public BallSlot?[] ballSlots = new BallSlot?[2];

    public static CtrBallSlot? instance => SceneLookup.Find<CtrBallSlot>();

    /// <summary>Lets go of the unloaded scene behind this controller.</summary>
    protected override void OnDestroy() => SceneLookup.Forget(this);

    public void SetData()
    {
        ballMaxCount[0] = 1;
        ballMaxCount[1] = 0;
        ballCount[0] = 1;
        ballCount[1] = 0;
        SetBallCount();
    }

    public void SetBallCount()
    {
        // The shorter array sets the limit, and an unassigned slot is skipped.
        for (var i = 0; i < ballSlots.Length && i < ballCount.Length; i++)
        {
            ballSlots[i]?.SetSlot(ballCount[i]);
        }
    }

    public void ResetBallCount()
    {
        Array.Copy(ballMaxCount, ballCount, Math.Min(ballMaxCount.Length, ballCount.Length));
        SetBallCount();
    }

    public void ClickChangeBall_1()
    {
        if (ballMaxCount[0] <= 1)
        {
            return;
        }

        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        // Two from the first slot buy one in the second: maximums 3 and 0 become 1 and 1.
        ballMaxCount[0] -= 2;
        ballMaxCount[1] += 1;
        ResetBallCount();
    }

    protected override void Start() => SetData();
}
