using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>A list of named debug commands, one button each, copied from an item template.</summary>
public sealed class ScreenDebugMenu : Screen
{
    private UIDebugMenuItem? m_prefab;
    private Transform? m_container;

    /// <summary>Adds a button labelled <paramref name="commandName"/> that runs <paramref name="command"/>.</summary>
    public UIDebugMenuItem AddCommand(string commandName, Action command)
    {
        UIDebugMenuItem prefab = m_prefab ?? throw new InvalidOperationException($"ScreenDebugMenu '{SceneObject.Name}' has no m_prefab; set it in the template.");
        Transform container = m_container ?? throw new InvalidOperationException($"ScreenDebugMenu '{SceneObject.Name}' has no m_container; set it in the template.");
        UIDebugMenuItem item = SceneObject.Instantiate(prefab, container);
        item.SceneObject.SetActive(true);
        item.Init(commandName, command);
        item.Transform.LocalScale = System.Numerics.Vector3.One;
        return item;
    }
}
