using System;

namespace Korvel.Framework;

/// <summary>Pays a cost: in-game currencies from the inventory, real money through the purchase manager.</summary>
/// <remarks>Main thread only; in-game payments complete before the call returns.</remarks>
public sealed class ModulePurchase
{
    public const int c_errorCode = 401;
    public const string c_errorInsufficientCurrency = "insufficient currency";

    private readonly IAPManager? m_iapManager;
    private readonly InventoryManager m_inventoryManager;

    public ModulePurchase(IAPManager? iapManager, InventoryManager inventoryManager)
    {
        m_iapManager = iapManager;
        m_inventoryManager = inventoryManager ?? throw new ArgumentNullException(nameof(inventoryManager));
    }

    /// <summary>Pays by the kind of cost; a missing cost or one of another kind does nothing and calls neither callback.</summary>
    public void AttemptPurchase(CostConfig? costConfig, Action? completeCallback, Action<IError>? errorCallback)
    {
        switch (costConfig)
        {
            case CostRealConfig real:
                AttemptPurchase(real, completeCallback, errorCallback);
                break;
            case CostVirtualConfig virtualCost:
                AttemptPurchase(virtualCost, completeCallback, errorCallback);
                break;
        }
    }

    /// <exception cref="InvalidOperationException">The module was built without a purchase manager.</exception>
    public void AttemptPurchase(CostRealConfig costConfig, Action? completeCallback, Action<IError>? errorCallback)
    {
        ArgumentNullException.ThrowIfNull(costConfig);
        IAPManager iapManager = m_iapManager
            ?? throw new InvalidOperationException($"The purchase module has no purchase manager to pay '{costConfig.sku}' in real money.");
        iapManager.Purchase(costConfig.sku, completeCallback ?? NoAction, errorCallback);
    }

    /// <summary>Takes the amount when the balance covers it, else reports 401 "insufficient currency" and takes nothing.</summary>
    public void AttemptPurchase(CostVirtualConfig costConfig, Action? completeCallback, Action<IError>? errorCallback)
    {
        ArgumentNullException.ThrowIfNull(costConfig);
        CurrencyVirtualConfig currency = costConfig.currencyVirtualConfig
            ?? throw new InvalidOperationException("The in-game cost names no currency.");
        if (m_inventoryManager.GetAmount(currency.id) < costConfig.amount)
        {
            errorCallback?.Invoke(new Error(c_errorCode, c_errorInsufficientCurrency));
            return;
        }

        m_inventoryManager.Remove(currency.id, costConfig.amount);
        completeCallback?.Invoke();
    }

    private static void NoAction()
    {
    }
}
