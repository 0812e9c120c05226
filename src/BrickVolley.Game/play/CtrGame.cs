using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;
using BrickVolley.Game.PlayUi;

namespace BrickVolley.Game.Play;

/// <summary>The referee of the play scene: the input lock, turns, the turn's score, game over and the continue.</summary>
public sealed class CtrGame : Component
{
    private static CtrGame? cached;

    public bool isStart;
    public bool isGameOver;
    public bool isLock;
    public int turnScore;
    public int turnCount = 1;
    public bool isContinue;
    public int comboCount;
    public TiltCamera? tiltCamera;
    public bool isAllClear;
    public int num;
    public AudioSource? audio;
    public AudioClip? clip;

    public static CtrGame? instance => SceneLookup.Find(ref cached);

    public bool IsLock
    {
        get => !isStart || (Player.instance?.activeBall.Count ?? 0) > 0 || isGameOver || isLock;
        set => isLock = value;
    }

    public void NextTurn()
    {
    }

    public void NextTurnMoveEnd()
    {
    }

    public void GameOver()
    {
    }

    public void Continue()
    {
    }

    public void ShotSound()
    {
    }
}
