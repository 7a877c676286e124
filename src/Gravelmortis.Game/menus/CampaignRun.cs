namespace Gravelmortis.Game.Menus;

/// <summary>One booked campaign level: where, whether it was won, and what it earned.</summary>
public sealed record CampaignRun(string Location, bool Won, int Stars, int Experience, int Silver);
