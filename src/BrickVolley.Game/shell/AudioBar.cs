using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell;

/// <summary>
/// A volume bar for effects or music on the slider of its own object. Dragging stores the volume at every
/// step (the playing music follows at once; effects take it at their next play) and shows the mute mark at 0;
/// letting go plays the button sound and records the bar's event.
/// </summary>
public sealed class AudioBar : Component
{
    public SliderType sliderType;
    public Slider? slider;
    public Color colorMute = new(0.5f, 0.5f, 0.5f);
    public Color colorOn = Color.White;

    /// <summary>The speaker icon.</summary>
    public Image? audioIcon;

    /// <summary>The mute mark over the icon.</summary>
    public Image? iconMude;

    private Action<float>? onValue;
    private Action? onRelease;

    public enum SliderType
    {
        Effect = 0,
        Music = 1,
    }

    /// <summary>The stored volume of this bar's kind, 0 to 1.</summary>
    public float Value
    {
        get => sliderType == SliderType.Music ? World.VolumeMusic : World.VolumeEffect;
        set
        {
            if (sliderType == SliderType.Music)
            {
                World.VolumeMusic = value;
            }
            else
            {
                World.VolumeEffect = value;
            }
        }
    }

    /// <summary>Speaker in its colour with no mark while the bar is above 0; the mute colour and mark at 0.</summary>
    public void SetIocn()
    {
        var on = slider is not null && slider.Value > 0f;
        if (iconMude is not null)
        {
            iconMude.GameObject.SetActive(!on);
        }

        if (audioIcon is not null)
        {
            audioIcon.Color = on ? colorOn : colorMute;
        }
    }

    /// <summary>One drag step: the slider's position, clamped, becomes the stored volume.</summary>
    public void OnDrag()
    {
        if (slider is null)
        {
            return;
        }

        var volume = Math.Clamp(slider.Value, 0f, 1f);
        slider.SetValueWithoutNotify(volume);
        Value = volume;

        // A player who turns a volume bar wants to hear it, even after muting in the pause popup.
        SoundManager.Instance?.SetMute(false);
        if (sliderType == SliderType.Music)
        {
            SoundManager.Instance?.SetBgmVolume();
        }

        SetIocn();
    }

    public void OnPointerUp()
    {
        SoundManager.Instance?.PlayEffect(Sound.sound_common_btn_in);
        World.SetEvent(sliderType == SliderType.Music ? World.Key_Play_ClickBGM : World.Key_Play_ClickSound);
    }

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        if (slider is null)
        {
            return;
        }

        // A damaged settings file may hold any number; the bar shows it clamped and the next drag stores a sound one.
        slider.SetValueWithoutNotify(Value);
        SetIocn();
        onValue = _ => OnDrag();
        onRelease = OnPointerUp;
        slider.OnValueChanged.AddListener(onValue);
        slider.OnRelease.AddListener(onRelease);
    }

    protected override void OnDestroy()
    {
        if (slider is not null && onValue is not null && onRelease is not null)
        {
            slider.OnValueChanged.RemoveListener(onValue);
            slider.OnRelease.RemoveListener(onRelease);
        }
    }
}
