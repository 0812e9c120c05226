using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Slice;

/// <summary>Starts the looping background sound when the scene starts.</summary>
internal sealed class SliceSoundtrack : Component
{
    public AudioSource source = null!;

    protected override void Start() => source.Play();
}
