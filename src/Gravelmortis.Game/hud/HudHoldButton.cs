using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

/// <summary>An on-screen control held down: it reports the press and the release (fire, grenade, kick).</summary>
public sealed class HudHoldButton : Component, IPointerHandler
{
    public Action<bool>? OnHold;

    public void OnPointerDown(PointerEvent e) => OnHold?.Invoke(true);

    public void OnPointerUp(PointerEvent e) => OnHold?.Invoke(false);
}
