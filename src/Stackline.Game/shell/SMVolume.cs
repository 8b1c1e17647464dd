using Stackline.Engine;
using Stackline.Platform;

namespace MenuManager;

/// <summary>Base of the volume settings controls: a store key of its own and the audio sources it governs.</summary>
public abstract class SMVolumeGeneral : Component
{
    public string playerPrefKey = string.Empty;
    public List<AudioSource> audioObject = [];

    protected IKeyValueStore Store => Engine.Services.Get<IKeyValueStore>();
}

/// <summary>Sets the volume of its sources from a slider and remembers it.</summary>
public sealed class SMVolumeSlider : SMVolumeGeneral
{
    public Slider? slider;
    public float prefValue;

    public void CheckPlayerPrefKey()
    {
        if (Store.HasKey(playerPrefKey))
        {
            prefValue = Store.GetFloat(playerPrefKey);
            return;
        }

        Store.SetFloat(playerPrefKey, slider?.Value ?? 0f);
        prefValue = audioObject.Count > 0 ? audioObject[0].Volume : slider?.Value ?? 0f;
    }

    public void GetVolumeValue()
    {
        if (slider != null)
        {
            slider.Value = prefValue;
        }

        foreach (var source in audioObject)
        {
            source.Volume = prefValue;
        }
    }

    public void SetVolumeValue()
    {
        var value = slider?.Value ?? prefValue;
        foreach (var source in audioObject)
        {
            source.Volume = value;
        }

        prefValue = value;
        Store.SetFloat(playerPrefKey, value);
    }

    protected override void Awake()
    {
        slider = Owner.GetComponent<Slider>();
        slider?.OnValueChanged.AddListener(_ => SetVolumeValue());

        // Written to disk once the player lets go rather than at every step of a drag, so a crash loses nothing.
        slider?.OnReleased.AddListener(_ => Store.Save());
        CheckPlayerPrefKey();
        GetVolumeValue();
    }
}

/// <summary>Mutes its sources from a toggle, optionally locking a volume slider while off, and remembers it.</summary>
public sealed class SMVolumeToggle : SMVolumeGeneral
{
    public Toggle? toggle;
    public Slider? sliderToBlock;
    public bool prefValue;

    public void CheckPlayerPrefKey()
    {
        if (Store.HasKey(playerPrefKey))
        {
            prefValue = Store.GetFloat(playerPrefKey) > 0f;
            return;
        }

        prefValue = toggle?.IsOn ?? true;
        Store.SetFloat(playerPrefKey, prefValue ? 1f : 0f);
    }

    public void GetVolumeMute()
    {
        foreach (var source in audioObject)
        {
            source.Mute = !prefValue;
        }

        // Shown without notifying: applying the stored state is not a press (no click, no store write), and the
        // slider is locked here rather than by a listener that never runs when the toggle already shows the state.
        toggle?.SetIsOnWithoutNotify(prefValue);
        if (sliderToBlock != null)
        {
            sliderToBlock.Interactable = prefValue;
        }
    }

    public void ToggleSound()
    {
        if (sliderToBlock != null)
        {
            BlockSlider();
        }

        var on = toggle?.IsOn ?? prefValue;
        foreach (var source in audioObject)
        {
            source.Mute = !on;
        }

        prefValue = on;
        Store.SetFloat(playerPrefKey, on ? 1f : 0f);
        Store.Save();
    }

    public void BlockSlider()
    {
        if (sliderToBlock != null && toggle != null)
        {
            sliderToBlock.Interactable = toggle.IsOn;
        }
    }

    protected override void Awake()
    {
        toggle = Owner.GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(_ => ToggleSound());
        CheckPlayerPrefKey();
        GetVolumeMute();
    }
}
