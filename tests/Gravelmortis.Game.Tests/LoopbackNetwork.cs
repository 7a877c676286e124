using System.Net;
using System.Runtime.CompilerServices;
using Gravelmortis.Game.Match;

namespace Gravelmortis.Game.Tests;

/// <summary>Tests reach no network but this machine's: the menu's multicast self-test joins its group on loopback.</summary>
static class LoopbackNetwork
{
    [ModuleInitializer]
    internal static void KeepOnLoopback() => MulticastDiagnostic.JoinInterface = IPAddress.Loopback;
}
