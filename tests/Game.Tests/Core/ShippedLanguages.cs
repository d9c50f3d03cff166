using Engine;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Core;

/// <summary>The eleven languages the game ships texts for, as theory data.</summary>
public static class ShippedLanguages
{
    public static TheoryData<DeviceLanguage> All()
    {
        var languages = new TheoryData<DeviceLanguage>();
        foreach (DeviceLanguage language in LocalizationManager.s_supportedLanguages)
        {
            languages.Add(language);
        }

        return languages;
    }
}
