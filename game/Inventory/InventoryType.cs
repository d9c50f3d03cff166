namespace Game;

/// <summary>The game's inventory ids, all currencies.</summary>
public static class InventoryType
{
    public const string Gold = "Gold";
    public const string Gems = "Gems";
    public const string Credits = "Credits";
    public const string Coins = "Coins";
}
