namespace Gravelmortis.Game.Data;

/// <summary>A stored profile or weapon list that cannot be read.</summary>
public sealed class ProfileFormatException(string message, Exception? inner = null) : Exception(message, inner);
