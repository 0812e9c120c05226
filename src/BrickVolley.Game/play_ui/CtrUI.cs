using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Play;

namespace BrickVolley.Game.PlayUi;

/// <summary>The play scene's heads-up display and the hub to its popups and bonus effects.</summary>
public sealed class CtrUI : Component
{
    private static CtrUI? _instance;

    public PopupPause? _PopupPause;
    public PopupContinue? _PopupContinue;

    /// <summary>World-space label riding under the launcher; the launcher fades it and moves it to its x.</summary>
    public TextRenderer? textBallCount;
    public GameObject? btnReturnBall;
    public Text? textTurn;
    public Text? textScore;
    public Sprite[] spriteCombo = [];
    public ComboEffectText? _ComboEffectText;
    public bool isLucky;
    public Camera? mainCamera;

    public static CtrUI? instance => SceneLookup.Find(ref _instance);

    public void SetBallCount(int ballCount)
    {
    }

    public void SetTurn(int num)
    {
    }

    public void AddScore(int num)
    {
    }

    public void SetReturnBallButton(bool value)
    {
    }

    public void Click_ReturnBall()
    {
    }

    public void Click_Pause()
    {
    }

    public void LuckyBonus()
    {
    }

    public void NextTurnReady() => isLucky = false;

    public void AllClear()
    {
    }

    public void SetResolutionScreen()
    {
    }
}
