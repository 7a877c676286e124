namespace Gravelmortis.Platform.Ads;

/// <summary>The advert network the game talks to; the host installs one at start (the house network on the desktop).</summary>
public static class AdNetwork
{
    public static IAdProvider? Provider { get; set; }
}
