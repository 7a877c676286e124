using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// What the local player's guns and pickups have to say about ammunition: the magazine and the reserve
/// beside it, and the last ammunition picked up. It sits on the body; the HUD reads it.
/// </summary>
public sealed class AmmoReadout : Component
{
    public int Magazine { get; private set; }
    public int Reserve { get; private set; }
    /// <summary>Grows with every change of the magazine or the reserve shown.</summary>
    public int Shown { get; private set; }
    public int LastPickup { get; private set; }
    /// <summary>Grows with every ammunition pickup.</summary>
    public int Pickups { get; private set; }

    public void Show(int magazine, int reserve)
    {
        Magazine = magazine;
        Reserve = reserve;
        Shown++;
    }

    public void PickedUp(int amount)
    {
        LastPickup = amount;
        Pickups++;
    }

    public static AmmoReadout Of(SceneObject body) => body.GetComponent<AmmoReadout>() ?? body.AddComponent<AmmoReadout>();
}
