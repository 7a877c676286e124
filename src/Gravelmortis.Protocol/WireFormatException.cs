namespace Gravelmortis.Protocol;

/// <summary>A message that does not decode: truncated, over a limit, or with an unknown tag.</summary>
public sealed class WireFormatException(string message) : Exception(message);
