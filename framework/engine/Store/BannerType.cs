namespace Korvel.Framework;

/// <summary>The ribbon a store tile shows over its product.</summary>
public enum BannerType
{
    None = 0,
    New = 1,
    Featured = 2,
    Hot = 3,
    Sale = 4,
    BestValue = 5,
    GreatValue = 6,
    GoodValue = 7,
}
