using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>Gives the loaded font to every text element on its object and below when the object is created.</summary>
public sealed class FontComponent : Component
{
    // One per thread, like the active scene, so that hosts on parallel test threads stay apart.
    [ThreadStatic]
    internal static Font? s_font;

    /// <summary>The font every component applies; set by <see cref="FontManager.LoadFont"/>.</summary>
    public static Font? font => s_font;

    protected override void OnCreate() => Refresh();

    /// <summary>Applies the font to every text below, inactive ones included; without a loaded font nothing changes.</summary>
    public void Refresh()
    {
        Font? loaded = s_font;
        if (loaded is null)
        {
            return;
        }

        var texts = new List<Text>();
        SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        for (int i = 0; i < texts.Count; i++)
        {
            texts[i].Font = loaded;
        }
    }
}
