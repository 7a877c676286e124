namespace Gravelmortis.Game.Menus;

/// <summary>A screen that shows the player's currency balances and redraws them on request (the shop).</summary>
public interface IBalanceDisplay
{
    void RedrawBalances();
}
