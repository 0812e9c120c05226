using System.Collections;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Scenes;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell;

/// <summary>
/// App-wide state and navigation: loads scenes one at a time, carries the values one scene hands to the next,
/// plays the camera-flash bursts and offers a few small helpers.
/// </summary>
public sealed partial class PlayManager : Singleton<PlayManager>
{
    /// <summary>Load progress at which the new scene waits for permission to activate.</summary>
    private const float ActivationProgress = 0.9f;

    public SceneType sceneType;
    public bool isLoadScene;
    public int score;
    public int turn;
    public bool isSaveGameStart;
    public bool isFade;
    public Scene? scene;
    public Routine? cameraCoroutine;
    public bool isCameraSound;

    /// <summary>Raised with every camera-flash sound, so a screen can show the flash it stands for.</summary>
    public event Action? CameraFlashed;

    protected override void Awake()
    {
        base.Awake();
        SceneCheck();
    }

    /// <summary>Starts loading a scene unless a load is already running; a dropped request is not queued.</summary>
    public void LoadScene(string sceneName, bool isRefresh)
    {
        _ = isRefresh;
        if (isLoadScene)
        {
            return;
        }

        isLoadScene = true;
        Time.TimeScale = 1f;
        StartCoroutine(LoadSceneCo(sceneName));
    }

    private IEnumerator LoadSceneCo(string sceneName)
    {
        var context = EngineContext.RequireCurrent();

        // A new game is dealt before its scene draws its seed: from the server's ticket when one is ready or comes soon.
        if (sceneName == Storage.World.scene_play && TicketDealer.DealsNextGame(context) && TicketDealer.Instance is { } tickets)
        {
            yield return tickets.DealNextGameCo();
        }

        var operation = context.Scenes.LoadSceneAsync(sceneName);
        if (operation is null)
        {
            // The scene manager has logged the unknown name; free the loader so the game can go on.
            isLoadScene = false;
            yield break;
        }

        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            if (operation.Progress < ActivationProgress)
            {
                operation.AllowSceneActivation = false;
                yield return null;
            }
            else
            {
                yield return null;
                operation.AllowSceneActivation = true;
                yield return null;
            }
        }

        SceneCheck();
        if (cameraCoroutine is not null)
        {
            isCameraSound = false;
            StopCoroutine(cameraCoroutine);
            cameraCoroutine = null;
        }

        isLoadScene = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Sets <see cref="sceneType"/> from the active scene; splash and result leave it unchanged.</summary>
    public void SceneCheck()
    {
        var name = GetSceneName();
        if (name == Storage.World.scene_home)
        {
            sceneType = SceneType.Home;
        }
        else if (name == Storage.World.scene_play)
        {
            sceneType = SceneType.Play;
        }
    }

    public string GetSceneName()
    {
        scene = EngineContext.RequireCurrent().Scenes.ActiveScene;
        return scene.Name;
    }

    /// <summary>The elements in random order; <paramref name="inputList"/> is left empty.</summary>
    public static List<TElement> ShuffleList<TElement>(List<TElement> inputList) => ShuffleList(inputList, GameRandom.Presentation);

    public static List<TElement> ShuffleList<TElement>(List<TElement> inputList, Random random)
    {
        ArgumentNullException.ThrowIfNull(inputList);
        ArgumentNullException.ThrowIfNull(random);
        var result = new List<TElement>(inputList.Count);
        while (inputList.Count > 0)
        {
            var index = random.Next(inputList.Count);
            result.Add(inputList[index]);
            inputList.RemoveAt(index);
        }

        return result;
    }

    /// <summary>Parses "5e5eda", "#5e5eda80" or "0x5e5eda"; alpha only when exactly eight digits remain.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.Replace("0x", string.Empty, StringComparison.Ordinal).Replace("#", string.Empty, StringComparison.Ordinal);
        var r = ParseByte(digits, 0);
        var g = ParseByte(digits, 2);
        var b = ParseByte(digits, 4);
        var a = digits.Length == 8 ? ParseByte(digits, 6) : (byte)255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public static Sprite? GetSprite(Sprite[] sprites, string name)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        foreach (var sprite in sprites)
        {
            if (sprite is not null && string.Equals(sprite.Name, name, StringComparison.Ordinal))
            {
                return sprite;
            }
        }

        return null;
    }

    public Vector3 GetScreenPos(float posX, float posY) => World.GetScreenPos(posX, posY);

    public bool IsInternet() => DeviceInfo.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Five camera flashes at random short intervals; not stopped by scene loads.</summary>
    public void CameraSound() => StartCoroutine(CameraSoundCo());

    /// <summary>Camera flashes until the next scene has loaded (the result screen's new best).</summary>
    public void CameraSoundLoop()
    {
        isCameraSound = true;
        cameraCoroutine = StartCoroutine(CameraSoundLoopCo());
    }

    private IEnumerator CameraSoundCo()
    {
        for (var i = 0; i < 5; i++)
        {
            Flash();
            yield return new WaitForSeconds(FlashGap());
        }
    }

    private IEnumerator CameraSoundLoopCo()
    {
        while (isCameraSound)
        {
            Flash();
            yield return new WaitForSeconds(FlashGap());
        }
    }

    private void Flash()
    {
        SoundManager.Instance?.PlayEffect(Sound.sound_gameover_sfx_cameraflash);
        CameraFlashed?.Invoke();
    }

    private static float FlashGap() => 0.1f + (GameRandom.Presentation.NextSingle() * 0.2f);

    private static byte ParseByte(string digits, int start) =>
        byte.Parse(digits.AsSpan(start, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
}
