/*
 * Checks how the localized text component turns a label's own text into a translation. The
 * component takes the text it finds as its key, looks it up when the object becomes active, and
 * then leaves the result alone until UpdateText gives it a new key. No test hands the manager to
 * the component, so building a LocalizationManager must already make it reachable, and it has to
 * exist before the label is shown.
 */
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Localization;

public sealed class LocalizedTextComponentTests
{
    private static LocalizationManager Manager(DeviceLanguage language)
    {
        var manager = new LocalizationManager(new Dictionary<string, object?>
        {
            ["OK"] = new Dictionary<string, object?> { ["en"] = "OK", ["de"] = "Okay", ["fr"] = "D’accord" },
            ["BUY"] = new Dictionary<string, object?> { ["en"] = "Buy", ["de"] = "Kaufen", ["fr"] = "Acheter" },
        });
        manager.LoadLanguage(language);
        return manager;
    }

    /// <summary>
    /// The text is set before the component is added because on an active object adding it
    /// translates at once, with that text as the key.
    /// </summary>
    private static (Text, LocalizedTextComponent) Label(Scene scene, string text, bool active = true)
    {
        var label = new SceneObject("Label", scene);
        label.SetActive(active);
        Text element = label.AddComponent<Text>();
        element.Value = text;
        return (element, label.AddComponent<LocalizedTextComponent>());
    }

    [Fact]
    public void TheTemplatesTextIsTheKeyAndIsTranslatedOnceWhenShown()
    {
        var host = new HeadlessHost();
        LocalizationManager manager = Manager(DeviceLanguage.German);

        (Text element, LocalizedTextComponent localized) = Label(host.Scene, "OK");
        Assert.Equal("Okay", element.Value);

        // Loading French and running a frame leaves the German text in place; the next UpdateText
        // is what looks up in French.
        manager.LoadLanguage(DeviceLanguage.French);
        host.Step();
        Assert.Equal("Okay", element.Value);

        localized.UpdateText("BUY");
        Assert.Equal("Acheter", element.Value);
        Assert.Equal("BUY", localized.text);
    }

    [Fact]
    public void AKeyGivenBeforeTheObjectIsShownIsKept()
    {
        var host = new HeadlessHost();
        _ = Manager(DeviceLanguage.German);
        (Text element, LocalizedTextComponent localized) = Label(host.Scene, "OK", active: false);

        // The object is still inactive, so the new key must win over the label's own "OK" on
        // activation.
        localized.UpdateText("BUY");
        element.SceneObject.SetActive(true);

        Assert.Equal("Kaufen", element.Value);
        Assert.Equal("BUY", localized.text);
    }
}
