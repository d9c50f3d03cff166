using System;

namespace Game;

/// <summary>Finds the symbol collection's managers on the game manager for states that were not handed them.</summary>
internal static class SymbolManagers
{
    public static SlotsManager SlotsOf(GameManager manager) =>
        manager.slotsManager ?? throw new InvalidOperationException($"The game manager on '{manager.SceneObject.Name}' has no slots manager yet: its boot has not built the machine's managers.");

    public static SymbolsManager SymbolsOf(GameManager manager) => SlotsOf(manager).symbolsManager;
}
