namespace Gravelmortis.Server;

/// <summary>A token bucket: a steady rate with bursts of up to twice the rate.</summary>
internal sealed class RateLimiter(double perSecond)
{
    double tokens = perSecond * 2;
    double lastSeconds = double.NaN;

    public bool TryTake(double amount, double nowSeconds)
    {
        if (!double.IsNaN(lastSeconds)) tokens = Math.Min(perSecond * 2, tokens + (nowSeconds - lastSeconds) * perSecond);
        lastSeconds = nowSeconds;
        if (tokens < amount) return false;
        tokens -= amount;
        return true;
    }
}
