namespace Gravelmortis.Game.Data;

/// <summary>One part of a campaign block gift: an item name (or "SC" for soft currency) and an amount.</summary>
public struct BlockReward
{
    public string itemID;
    public int amount;

    public BlockReward(string itemID, int amount)
    {
        this.itemID = itemID;
        this.amount = amount;
    }
}
