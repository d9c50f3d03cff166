namespace Korvel.Framework;

/// <summary>The named channels sound goes out on; a name is also its holder object, mixer group and "{0} Volume" parameter.</summary>
public enum AudioChannel
{
    Master = 0,
    Music = 1,
    SFX = 2,
}
