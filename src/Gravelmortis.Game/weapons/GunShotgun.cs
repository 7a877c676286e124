namespace Gravelmortis.Game.Weapons;

/// <summary>The shotgun: a single-shot pool gun whose every shot casts a spread of pellets, each one wearing the gun.</summary>
public sealed class GunShotgun : GunSemi
{
    const int Pellets = 10;

    protected override int BulletsPerShot => Pellets;
}
