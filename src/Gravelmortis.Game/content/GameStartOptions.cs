namespace Gravelmortis.Game.Content;

/// <summary>
/// What the command line asks of the game's start: a development scene and zone, the room server, touch,
/// whether the bot logic plays the local body, whether a level opens with its briefing (the first-start
/// help and the objective; never while the bot logic plays), and whether the bot logic plays the campaign
/// from the menu, and whether it plays as a person's hands on keyboard and mouse instead.
/// </summary>
public sealed record GameStartOptions(string? Scene = null, int? Location = null, string Server = "127.0.0.1:5055", bool Touch = false, bool Autoplay = false,
    bool Briefing = true, bool Campaign = false, bool Human = false)
{
    /// <summary>The help and the objective open when a level starts.</summary>
    public bool ShowsBriefing => Briefing && !Autoplay;
}
