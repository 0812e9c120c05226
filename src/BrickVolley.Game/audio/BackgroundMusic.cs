using BrickVolley.Engine.Core;
using BrickVolley.Engine.Input;

namespace BrickVolley.Game.Audio;

/// <summary>
/// Lowers the music while the window is in the background (focus lost or minimised) and restores it when the
/// window comes back. It works through the music source's gain, so the sound manager's fades and its volume
/// setting are left alone; a track that starts while in the background starts lowered too.
/// </summary>
public sealed class BackgroundMusic : Component
{
    /// <summary>Share of the music's level kept while the window is in the background.</summary>
    public const float BackgroundGain = 0.25f;

    public SoundManager? manager;

    protected override void Update()
    {
        var music = manager?.activeBGM;
        if (music is null || music.IsDestroyed)
        {
            return;
        }

        var wanted = InputSystem.Current.InBackground ? BackgroundGain : 1f;
        if (music.Gain != wanted)
        {
            music.Gain = wanted;
        }
    }
}
