namespace Gravelmortis.Game.Data;

/// <summary>One piece of equipment: a vest, camouflage, grenade or medkit kind.</summary>
public struct ItemsStruct
{
    /// <summary>0 vest, 1 camouflage, 2 grenade, 3 medkit.</summary>
    public int type;
    public char cuType;
    /// <summary>Index within its type.</summary>
    public int index;
    /// <summary>Armour of vests and camouflages; damage of grenades.</summary>
    public int armor;
    public string name;
    public bool avail;
    public bool en;
    public int price;
    public int levelLock;
    /// <summary>Pieces held, for grenades and medkits.</summary>
    public int pcs;
    public string captionText;
}
