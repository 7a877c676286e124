namespace Gravelmortis.Game.Data;

/// <summary>The calibre passed with every bullet and blast; each kind of target has its own damage table for it.</summary>
public enum WeaponCalibre
{
    c_noll = 0,
    c_556 = 1,
    c_38_pistol = 2,
    c_38_rifle = 3,
    c_44_revolver = 4,
    c_44_mgun = 5,
    c_45_desert = 6,
    c_shotgun = 7,
    c_50_extreme = 8,
    grenade = 9,
    redeemer = 10,
    fire = 11,
    c_universal = 12,
}
