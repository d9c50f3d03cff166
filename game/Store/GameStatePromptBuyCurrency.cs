namespace Game;

/// <summary>Offers the missing amount of a currency; OK adds it and closes. No flow of the game opens it.</summary>
public class GameStatePromptBuyCurrency : GameStatePrompt
{
    public const string BUY_MISSING_X_KEY = "BUY_MISSING_X";

    private readonly string m_inventoryType = InventoryType.Gold;
    private readonly int m_cost;

    public GameStatePromptBuyCurrency(string inventoryType, int cost)
    {
        m_inventoryType = inventoryType;
        m_cost = cost;
    }

    public string inventoryType => m_inventoryType;

    public int cost => m_cost;

    /// <summary>The question in the player's language, the amount named with its currency ("25 Gems").</summary>
    public override string prompt
    {
        get
        {
            Korvel.Framework.LocalizationManager? texts = gameManager?.localizationManager;
            string amount = ItemTexts.Currency(texts, m_inventoryType, m_cost);
            return texts?.Localize(BUY_MISSING_X_KEY, amount) ?? amount;
        }
    }

    public override void HandleOKButtonClicked()
    {
        Managers.inventoryManager.Add(m_inventoryType, m_cost);
        base.HandleOKButtonClicked();
    }
}
