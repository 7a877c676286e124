using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Ads;

/// <summary>One of our own adverts: a headline, a line of text and the colour of its card.</summary>
public sealed record HouseAdCard(string Title, string Body, string CallToAction, Color Accent);
