using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A back end that completes every purchase of a known product at once; subscriptions stay active for good.</summary>
public sealed class IAPStrategySimulator : IIAPStrategy
{
    public const int c_errorSkuNotFoundCode = 404;
    public const string c_errorSkuNotFound = "sku not found";

    private readonly List<IAPItemData> m_items;
    private readonly IAPSimulatorUserData m_data;

    public IAPStrategySimulator(List<IAPItemData> items, IAPSimulatorUserData data)
    {
        m_items = items ?? throw new ArgumentNullException(nameof(items));
        m_data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public event Action<string>? OnUnhandledPurchaseCompleteEvent;

    /// <summary>Completes at once for a known sku (recording subscriptions); 404 "sku not found" otherwise.</summary>
    public void Purchase(string sku, Action? completeCallback, Action<IError>? errorCallback)
    {
        IAPItemData? item = Find(sku);
        if (item is null)
        {
            errorCallback?.Invoke(new Error(c_errorSkuNotFoundCode, c_errorSkuNotFound));
            return;
        }

        if (item.productType == IAPItemData.ProductType.Subscription)
        {
            m_data.subscriptions.Add(item.sku!);
        }

        if (completeCallback is not null)
        {
            completeCallback();
        }
        else
        {
            OnUnhandledPurchaseCompleteEvent?.Invoke(sku);
        }
    }

    public string GetFormattedCost(string sku) => Find(sku)?.GetDefaultFormattedCost() ?? string.Empty;

    /// <summary>True exactly when the subscription was ever bought here; never reports an error.</summary>
    public void QuerySubscription(string sku, Action<bool> completeCallback, Action<string>? errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        completeCallback(m_data.subscriptions.Contains(sku));
    }

    private IAPItemData? Find(string sku)
    {
        for (int i = 0; i < m_items.Count; i++)
        {
            if (m_items[i].sku == sku)
            {
                return m_items[i];
            }
        }

        return null;
    }
}
