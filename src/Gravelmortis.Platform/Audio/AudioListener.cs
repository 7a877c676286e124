using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Audio;

/// <summary>
/// The ears of the scene: on the object that carries it (the main camera when there is none). The
/// master volume and the pause of all sound are the game's, kept across scenes.
/// </summary>
public sealed class AudioListener : Component
{
    static float volume = 1f;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume { get => volume; set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    /// <summary>Pauses every source (an advert or the pause screen); sources go on where they were.</summary>
    public static bool Pause { get; set; }

    /// <summary>The listener's transform this frame: an enabled listener, else the main camera's, else none.</summary>
    public static Transform? Current => AudioMixer.Of(Engine.Instance).CurrentListener;

    protected override void OnEnable() => AudioMixer.Of(Engine.Instance).Listeners.Add(this);
    protected override void OnDisable() => AudioMixer.Of(Engine.Instance).Listeners.Remove(this);

    public static void ResetSettings()
    {
        Volume = 1f;
        Pause = false;
    }
}
