/*
 * Start reads score and turns from PlayManager, stores those that beat the saved records, then
 * fills the texts, so the best line already shows the new values. It then connects the buttons and
 * picks the sound by whether the score was a record. Both buttons end in Leave, which asks for the
 * next scene.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>Shows the last game, stores beaten records and leads home or to a new game.</summary>
public sealed class ResultScreen : Component
{
    public Text? scoreText;
    public Text? turnText;
    public Text? bestText;
    public Text? newBestText;
    public Button? homeButton;
    public Button? playButton;
    public bool isClick;

    /// <summary>The last game set a new best score.</summary>
    public bool isNewBest;

    protected override void Start()
    {
        var manager = PlayManager.Instance;
        var score = manager?.score ?? 0;
        var turn = manager?.turn ?? 0;
        // Compared before the record is overwritten below, since the badge and sound need the
        // answer later. A tie is no record: with 120 stored, 120 gives false and 121 true.
        isNewBest = score > Data.BestScore;
        if (isNewBest)
        {
            Data.BestScore = score;
        }

        if (turn > Data.BestTurn)
        {
            Data.BestTurn = turn;
        }

        scoreText?.SetText(World.ChangeCountFormat(score));
        turnText?.SetText("Turn " + World.ChangeCountFormat(turn));
        bestText?.SetText("BEST " + World.ChangeCountFormat(Data.BestScore) + "   ·   MOST TURNS " + World.ChangeCountFormat(Data.BestTurn));
        if (newBestText is not null)
        {
            newBestText.GameObject.SetActive(isNewBest);
        }

        homeButton?.OnClick.AddListener(ClickHome);
        playButton?.OnClick.AddListener(ClickPlay);

        var sound = SoundManager.Instance;
        if (isNewBest)
        {
            sound?.PlayEffect(Sound.sound_gameover_sfx_newhighscore);
            manager?.CameraSoundLoop();
        }
        else
        {
            sound?.PlayEffect(Sound.sound_gameover_sfx_default);
        }
    }

    public void ClickHome() => Leave(World.Key_Result_ClickHome, World.scene_home);

    public void ClickPlay() => Leave(World.Key_Result_ClickReplay, World.scene_play);

    private void Leave(string eventName, string sceneName)
    {
        // One flag serves both buttons, so after a click on home a click on replay does nothing
        // and no second load is asked for.
        if (isClick)
        {
            return;
        }

        isClick = true;
        World.SetEvent(eventName);
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        PlayManager.Instance?.LoadScene(sceneName, false);
    }
}
