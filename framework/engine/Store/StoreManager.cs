using System;

namespace Korvel.Framework;

/// <summary>Holds the catalogue and takes the price of a product: from the inventory, or in real money through the purchase manager.</summary>
/// <remarks>Only the price is taken; granting the product is the caller's work. Main thread only.</remarks>
public sealed class StoreManager
{
    public const int c_errorCode = 401;
    public const string c_errorInsufficientFunds = "insufficient funds";
    public const string c_errorCostInvalid = "cost or currency invalid";

    private readonly StoreConfig m_config;
    private readonly IAPManager? m_iapManager;
    private readonly InventoryManager m_inventoryManager;

    public StoreManager(StoreConfig config, IAPManager? iapManager, InventoryManager inventoryManager)
    {
        m_config = config ?? throw new ArgumentNullException(nameof(config));
        m_iapManager = iapManager;
        m_inventoryManager = inventoryManager ?? throw new ArgumentNullException(nameof(inventoryManager));
    }

    public StoreConfig config => m_config;

    /// <summary>
    /// Pays for <paramref name="productConfig"/>. In-game prices complete before this returns; real-money ones when
    /// the purchase finishes. A failure takes nothing and reports an error with code 401 (or the purchase manager's error).
    /// </summary>
    /// <exception cref="InvalidOperationException">A real-money product and a store built without a purchase manager.</exception>
    public void Purchase(StoreProductConfig productConfig, Action? successCallback, Action<IError>? errorCallback)
    {
        ArgumentNullException.ThrowIfNull(productConfig);
        switch (productConfig.costConfig)
        {
            case CostRealConfig real:
                if (m_iapManager is null)
                {
                    throw new InvalidOperationException(
                        $"The store was built without a purchase manager, so it cannot sell '{productConfig.id}' for real money.");
                }

                m_iapManager.Purchase(real.sku, successCallback ?? NoAction, errorCallback);
                return;
            case CostVirtualConfig { currencyVirtualConfig: { } currency } cost:
                if (m_inventoryManager.HasEnough(currency.id, cost.amount))
                {
                    m_inventoryManager.Remove(currency.id, cost.amount);
                    successCallback?.Invoke();
                }
                else
                {
                    errorCallback?.Invoke(new Error(c_errorCode, c_errorInsufficientFunds));
                }

                return;
            default:
                errorCallback?.Invoke(new Error(c_errorCode, c_errorCostInvalid));
                return;
        }
    }

    private static void NoAction()
    {
    }
}
