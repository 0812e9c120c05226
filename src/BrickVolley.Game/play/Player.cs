using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Play;

/// <summary>The launcher: fires the volley, waits for every ball, gathers pickups and hands over the turn.</summary>
public sealed class Player : Component
{
    private static Player? cached;

    public GuideLine? guideLine;
    public GameObject? center;
    public Vector3 nextPosition;
    public readonly List<Ball> activeBall = [];
    public readonly List<BlockBase> addBallBlock = [];
    public bool isFirst;
    public GameObject? shotRot;
    public bool isReturnBall;
    public ParticleEmitter? fxGet;
    public TextRenderer? textGetBallCount;
    public int ballMaxCount = 1;
    public int ballCount = 1;

    public static Player? instance => SceneLookup.Find(ref cached);

    public void SetData()
    {
    }

    public void ShotBall()
    {
    }

    public void SetNextPosition(Vector3 pos)
    {
    }

    public void ReturnBall()
    {
    }

    public void ContinuePlayer()
    {
    }
}
