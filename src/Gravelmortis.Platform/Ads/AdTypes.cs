namespace Gravelmortis.Platform.Ads;

/// <summary>Why an advert did not load or show.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>What a rewarded advert pays once it has been watched.</summary>
public sealed record AdReward(string Type, double Amount);

public enum AdPosition { Top, Bottom }
