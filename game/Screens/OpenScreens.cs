using System.Collections.Generic;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The screens open in a scene, top first: by the canvas's sorting order, then the later opened above; closed screens kept hidden for reuse are not open.</summary>
public static class OpenScreens
{
    public static List<Screen> Find(Scene scene)
    {
        var screens = new List<Screen>();
        IReadOnlyList<Transform> roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            SceneObject root = roots[i].SceneObject;
            if (root.IsDestroyed || !root.ActiveSelf || root.GetComponent<Screen>() is not { } screen)
            {
                continue;
            }

            int order = SortingOrder(screen);
            int at = 0;
            while (at < screens.Count && SortingOrder(screens[at]) >= order)
            {
                at++;
            }

            screens.Insert(at, screen);
        }

        return screens;
    }

    private static int SortingOrder(Screen screen) => screen.GetComponent<Canvas>()?.SortingOrder ?? 0;
}
