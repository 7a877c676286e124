namespace Gravelmortis.Platform.Net;

/// <summary>Marks a method that may be called by name over the network; nothing else can be.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NetRpcAttribute : Attribute;
