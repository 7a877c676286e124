/*
 * Ties the settings controls to the stored preferences in both directions. Start calls
 * BindSettings after looking up movement; from then on a changed control calls either movement or
 * the sound and music handlers here, which store the value and apply it. In the other direction,
 * refreshSettingsWindow copies stored values into the controls, both on the Settings shortcut and
 * after a reset to defaults.
 */
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

// The settings window: look sensitivity, inverted look, camera, sound and music.
public sealed partial class HUDProcessing
{
    public Slider? sensXSlider, sensYSlider, soundSlider;
    public Toggle? invertToggle, musicToggle, cameraToggle;

    void BindSettings()
    {
        // Without a movement component these four controls stay unbound, while sound and music
        // still work.
        if (movement != null)
        {
            sensXSlider?.OnValueChanged.AddListener(movement.SensitivityXChanged);
            sensYSlider?.OnValueChanged.AddListener(movement.SensitivityYChanged);
            invertToggle?.OnValueChanged.AddListener(movement.InvertYChanged);
            cameraToggle?.OnValueChanged.AddListener(movement.SwitchCamera);
        }
        soundSlider?.OnValueChanged.AddListener(SoundVolumeChanged);
        musicToggle?.OnValueChanged.AddListener(MusicChanged);
    }

    /// <summary>Loads the controls from the stored settings without firing their handlers.</summary>
    public void refreshSettingsWindow()
    {
        sensXSlider?.SetValueWithoutNotify(PrefsStore.GetFloat("SensX", 2f));
        sensYSlider?.SetValueWithoutNotify(PrefsStore.GetFloat("SensY", 2f));
        // Inversion is stored as a signed number: -1, also the fallback, shows the toggle off, and
        // anything above 0 shows it on.
        invertToggle?.SetIsOnWithoutNotify(PrefsStore.GetFloat("InvertY", -1f) > 0f);
        var volume = PrefsStore.GetFloat("SoundVolume", 1f);
        soundSlider?.SetValueWithoutNotify(volume);
        musicToggle?.SetIsOnWithoutNotify(PrefsStore.GetInt("MusicEnabled", 1) > 0);
        cameraToggle?.SetIsOnWithoutNotify(PrefsStore.GetInt("FPSCameraEnabled", 1) > 0);
        if (PrefsStore.GetInt("MusicEnabled", 1) > 0) Menus.MusicPlayer.instance?.Play();
        // Set directly because the silent slider update above does not reach SoundVolumeChanged.
        AudioListener.Volume = volume;
    }

    public void CloseSettings()
    {
        settingsWindow?.SetActive(false);
        // Recomputed rather than released, so the fight stays held if another window is still
        // open.
        HoldFightWhileWindowsOpen();
    }

    public void setDefaultSettings()
    {
        PrefsStore.SetFloat("SensX", 2f);
        PrefsStore.SetFloat("SensY", 2f);
        PrefsStore.SetFloat("InvertY", -1f);
        PrefsStore.SetFloat("SoundVolume", 1f);
        PrefsStore.SetInt("MusicEnabled", 1);
        PrefsStore.SetInt("FPSCameraEnabled", 0);
        PrefsStore.Save();
        // Must follow the writes, as it reads the values back from the store.
        refreshSettingsWindow();
    }

    public void SoundVolumeChanged(float volume)
    {
        PrefsStore.SetFloat("SoundVolume", volume);
        PrefsStore.Save();
        AudioListener.Volume = volume;
    }

    public void MusicChanged(bool on)
    {
        PrefsStore.SetInt("MusicEnabled", on ? 1 : 0);
        if (on) Menus.MusicPlayer.instance?.Play();
        else Menus.MusicPlayer.instance?.Stop();
        PrefsStore.Save();
    }
}
