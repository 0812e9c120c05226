using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Play;

/// <summary>The brick field: spawns rows, moves them down each turn, detects the all-clear, clears rows for a continue.</summary>
public sealed class CtrBlock : Component
{
    private static CtrBlock? cached;

    public Transform[] transfomY = [];
    public List<Transform> firstTransform = [];
    public readonly List<BlockGroup> blockGroups = [];
    public Sprite[] blockSprites = [];

    public static CtrBlock? instance => SceneLookup.Find(ref cached);

    public void SpwanBlock(int numY, int health)
    {
    }

    public void NextTurn(float time)
    {
    }

    public void DestroyContinueBlock()
    {
    }

    public void CheckAllClear()
    {
    }

    public void ShuffleSlot()
    {
    }
}
