using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>Connects every button under an object, inactive ones included, to one handler that receives the button's object name.</summary>
public static class NamedButtons
{
    /// <summary>Adds to each button under <paramref name="root"/> a listener that calls <paramref name="onClicked"/> with that button's object name.</summary>
    public static void Connect(SceneObject root, Action<string> onClicked)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(onClicked);
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (Button button in buttons)
        {
            string name = button.SceneObject.Name;
            button.AddListener(() => onClicked(name));
        }
    }
}
