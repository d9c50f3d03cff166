using System;

namespace Game;

/// <summary>Finds the symbol collection's managers on the game manager for states that were not handed them.</summary>
internal static class SymbolManagers
{
    public static SymbolsManager SymbolsOf(GameManager manager) =>
        throw new InvalidOperationException($"The game manager on '{manager.SceneObject.Name}' holds no symbols manager; hand one to the state.");

    public static SlotsManager SlotsOf(GameManager manager) =>
        throw new InvalidOperationException($"The game manager on '{manager.SceneObject.Name}' holds no slots manager; hand one to the state.");
}
