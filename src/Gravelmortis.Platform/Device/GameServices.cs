namespace Gravelmortis.Platform.Device;

/// <summary>
/// The game-services sign-in. The desktop has no store account: the player counts as signed in only
/// when a user name is configured (the <c>--user</c> flag or <c>GRAVELMORTIS_USER</c>).
/// </summary>
public static class GameServices
{
    public static string? UserName { get; private set; }
    public static bool IsSignedIn => !string.IsNullOrWhiteSpace(UserName);

    public static void Configure(string? userName) =>
        UserName = string.IsNullOrWhiteSpace(userName) ? Environment.GetEnvironmentVariable("GRAVELMORTIS_USER") : userName.Trim();

    public static void SignOut() => UserName = null;
}
