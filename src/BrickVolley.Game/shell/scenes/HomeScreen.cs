/*
 * Fills in the stored best score, connects the two buttons, resets the ranking panel and starts
 * the home music in Start, then waits for clicks that open the ranking or load the play scene.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>Shows the best score, starts the home music and leads to play.</summary>
public sealed class HomeScreen : Component
{
    public Text? bestScore;
    public Button? playButton;
    public Button? rankingButton;
    public PanelRanking? panelRanking;
    public bool isClick;

    protected override void Start()
    {
        bestScore?.SetText(World.ChangeCountFormat(Data.BestScore));
        playButton?.OnClick.AddListener(ClickPlay);
        rankingButton?.OnClick.AddListener(ClickRanking);
        panelRanking?.UIReset();
        SoundManager.Instance?.PlayBGM(Sound.sound_home_bgm);
    }

    public void ClickRanking()
    {
        World.SetEvent(World.Key_Home_ClickRanking);
        panelRanking?.Open();
    }

    public void ClickPlay()
    {
        // The first click sets isClick and nothing here clears it, so a second click cannot log,
        // sound or load the scene twice.
        if (isClick)
        {
            return;
        }

        isClick = true;
        World.SetEvent(World.Key_Home_ClickPlay);
        SoundManager.Instance?.PlayEffect(Sound.sound_home_btn_start);
        PlayManager.Instance?.LoadScene(World.scene_play, false);
    }
}
