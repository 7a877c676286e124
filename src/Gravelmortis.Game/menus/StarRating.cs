namespace Gravelmortis.Game.Menus;

/// <summary>Stars for a won campaign level, by the health and armour left at the end.</summary>
public static class StarRating
{
    public const int Max = 3;
    const float ThreeStarsAbove = 75f;
    const float TwoStarsAbove = 40f;

    /// <summary>Above 75 % three stars, above 40 % two, otherwise one: a won level always earns a star.</summary>
    public static int ForHealth(float percent) => percent > ThreeStarsAbove ? 3 : percent > TwoStarsAbove ? 2 : 1;
}
