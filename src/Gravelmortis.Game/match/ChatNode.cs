using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Match;

/// <summary>One line of the kill feed.</summary>
public sealed record ChatNode(string killerName, string victimName, Color killerColor, Color victimColor, string killPhrase);
