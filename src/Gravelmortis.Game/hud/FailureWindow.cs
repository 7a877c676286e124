using System.Globalization;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

/// <summary>
/// The window a lost level ends with: what the player achieved, "retry" (the zone starts again from its
/// beginning) and "leave" (back to the main menu). Nothing in it goes back into the fight. Other result
/// windows reuse <see cref="Retry"/> and <see cref="Leave"/>.
/// </summary>
public sealed class FailureWindow : Component
{
    public const string Title = "YOU DIED";
    public const string RetryCaption = "RETRY";
    public const string LeaveCaption = "LEAVE";

    // Scene values.
    public Text? killsText;
    public HUDProcessing? hud;

    /// <summary>Opens over everything with the kills of the attempt.</summary>
    public void Show(int kills, int goal)
    {
        if (killsText != null)
            killsText.Value = goal > 0
                ? kills.ToString(CultureInfo.InvariantCulture) + " / " + goal.ToString(CultureInfo.InvariantCulture)
                : kills.ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void Retry()
    {
        GameObject.SetActive(false);
        hud?.RestartZone();
    }

    public void Leave()
    {
        GameObject.SetActive(false);
        hud?.ExitToMainMenu();
    }
}
