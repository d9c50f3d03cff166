using System.Globalization;

namespace Game;

/// <summary>Offers the missing amount of a currency; OK adds it and closes. No flow of the game opens it.</summary>
public class GameStatePromptBuyCurrency : GameStatePrompt
{
    private readonly string m_inventoryType = InventoryType.Gold;
    private readonly int m_cost;

    public GameStatePromptBuyCurrency(string inventoryType, int cost)
        : base(string.Format(CultureInfo.InvariantCulture, "You need {0} {1} to buy this.  Do you want to buy {0} {1}?", cost, inventoryType))
    {
        m_inventoryType = inventoryType;
        m_cost = cost;
    }

    public string inventoryType => m_inventoryType;

    public int cost => m_cost;

    public override void HandleOKButtonClicked()
    {
        Managers.inventoryManager.Add(m_inventoryType, m_cost);
        base.HandleOKButtonClicked();
    }
}
