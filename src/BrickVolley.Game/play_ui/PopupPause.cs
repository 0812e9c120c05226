using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.PlayUi;

/// <summary>Stops game time and offers resume, home and a new game. Its own fades run on real time.</summary>
public sealed class PopupPause : Component
{
    public const float FadeSeconds = 0.15f;

    /// <summary>Scale the panel starts from as it pops in.</summary>
    private const float PopStartScale = 0.85f;

    public CanvasGroup? canvasGroup;
    public Text? textBest;

    /// <summary>The panel, which pops in a little as the popup fades in (on real time too).</summary>
    public GameObject? popupBg;

    /// <summary>The popup is open (game time stopped).</summary>
    public bool isOn;
    public Image? soundButton;

    /// <summary>[0] shown for sound on, [1] for sound off.</summary>
    public Sprite[] spriteSoundButton = [];

    private Action hide = null!;
    private bool guideWasShown;

    public void UIReset()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
        }
    }

    public void Open()
    {
        if (isOn)
        {
            return;
        }

        isOn = true;
        World.SetEvent(World.Key_Play_ClickPause);
        Time.TimeScale = 0f;

        // The aim's path is hidden under the popup and comes back with the game.
        var guide = Player.instance?.guideLine;
        guideWasShown = guide is { IsGuideShown: true };
        guide?.GuidelineOff();

        // A score count-up caught by the pause stops with the clock; its looping tick must not go on alone.
        SoundManager.Instance?.PauseVoice();
        if (textBest is not null)
        {
            textBest.Content = BestScore.Text();
        }

        SetSundButton(!(SoundManager.Instance?.isMute ?? false));
        GameObject.SetActive(true);
        if (canvasGroup is not null)
        {
            canvasGroup.KillTweens();
            canvasGroup.FadeTo(1f, FadeSeconds).SetEase(Ease.OutCubic).SetRealTime();
        }

        if (popupBg is not null)
        {
            var panel = popupBg.Transform;
            panel.KillTweens();
            panel.LocalScale = new Vector3(PopStartScale);
            panel.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetRealTime();
        }
    }

    public void Close()
    {
        if (!isOn)
        {
            return;
        }

        isOn = false;
        World.SetEvent(World.Key_Play_ClickResume);
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        Time.TimeScale = 1f;
        if (guideWasShown)
        {
            guideWasShown = false;
            Player.instance?.guideLine?.GuidelineOn();
        }
        SoundManager.Instance?.ResumeVoice();
        if (canvasGroup is null)
        {
            GameObject.SetActive(false);
            return;
        }

        hide ??= Hide;
        canvasGroup.KillTweens();
        canvasGroup.FadeTo(0f, FadeSeconds).SetEase(Ease.OutCubic).SetRealTime().OnComplete(hide);
    }

    public void Click_Home()
    {
        World.SetEvent(World.Key_Pause_ClickHome);
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        PlayManager.Instance?.LoadScene(World.scene_home, false);
    }

    public void Click_Again()
    {
        World.SetEvent(World.Key_Play_ClickReplay);
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        PlayManager.Instance?.LoadScene(World.scene_play, false);
        SoundManager.Instance?.PlayEffect(Sound.sound_play_sfx_in);
    }

    /// <summary>
    /// Mutes or unmutes music and effects for the run and shows the matching picture. The stored volumes are
    /// not touched, so the settings panel's levels come back with the sound.
    /// </summary>
    public void Click_Sound()
    {
        var sound = SoundManager.Instance;
        if (sound is null)
        {
            return;
        }

        var mute = !sound.isMute;
        if (mute)
        {
            sound.PlayEffect(Sound.sound_common_btn_in);
        }

        sound.SetMute(mute);
        if (!mute)
        {
            sound.PlayEffect(Sound.sound_common_btn_in);
        }

        SetSundButton(!mute);
    }

    public void SetSundButton(bool value)
    {
        if (soundButton is null || spriteSoundButton.Length < 2)
        {
            return;
        }

        soundButton.Sprite = value ? spriteSoundButton[0] : spriteSoundButton[1];
    }

    private void Hide() => GameObject.SetActive(false);
}
