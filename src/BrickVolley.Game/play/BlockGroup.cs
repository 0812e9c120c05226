using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play;

/// <summary>One row of the brick field; the parent of its cells.</summary>
public sealed class BlockGroup : Component
{
    public readonly List<BlockBase> blockBases = [];
    public int id;
    public BlockBase? blockBase;
    public int per1;
    public int per2;
    public int per3;
    public int per4;
    public int per5;
}
