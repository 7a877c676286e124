using System.Collections;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

/// <summary>
/// The two gesture hints of the first level ever played (double tap to reload, swipe down to change
/// weapon); each goes as soon as the player does its action, and both after 20 seconds.
/// </summary>
public sealed class HUDTutor : Component
{
    public const string ShowTutorKey = "ShowTutor";
    const float HintSeconds = 20f;

    /// <summary>The reload hint.</summary>
    public Text? dblClickText;
    /// <summary>The weapon change hint.</summary>
    public Text? swipeText;
    /// <summary>The player's input under the same root.</summary>
    public ZPlayerInput? zInput;

    protected override void Awake() => zInput = Transform.Root.GameObject.GetComponentInChildren<ZPlayerInput>(includeInactive: true);

    protected override void OnEnable()
    {
        if (PrefsStore.GetInt(ShowTutorKey) <= 0) StartRoutine(ShowOnce());
        else GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (zInput == null) return;
        if (zInput.GetButton(ButtonNames.Reload)) dblClickText?.GameObject.SetActive(false);
        if (zInput.GetButton(ButtonNames.Weapon)) swipeText?.GameObject.SetActive(false);
    }

    // Stored only once the hints were up for the whole time: leaving earlier shows them again next level.
    IEnumerator ShowOnce()
    {
        yield return new WaitSeconds(HintSeconds);
        PrefsStore.SetInt(ShowTutorKey, 1);
        PrefsStore.Save();
        GameObject.SetActive(false);
    }
}
