using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Sells products for real money through a back end and banks purchases that completed unasked.</summary>
/// <remarks>Main thread only. A banked credit satisfies the next purchase of its sku without the back end.</remarks>
public sealed class IAPManager : IDisposable
{
    private readonly IIAPStrategy m_strategy;
    private readonly List<IAPItemData> m_items;
    private readonly IAPUserData m_data;
    private bool m_disposed;

    public IAPManager(IIAPStrategy strategy, List<IAPItemData> items, IAPUserData data)
    {
        m_strategy = strategy ?? throw new ArgumentNullException(nameof(strategy));
        m_items = items ?? throw new ArgumentNullException(nameof(items));
        m_data = data ?? throw new ArgumentNullException(nameof(data));
        m_strategy.OnUnhandledPurchaseCompleteEvent += OnUnhandledPurchaseComplete;
    }

    /// <summary>Raised with the sku of every purchase the back end completed, asked for or not; not for banked credits.</summary>
    public event Action<string>? OnPurchaseSuccessEvent;

    /// <summary>Uses a banked credit of <paramref name="sku"/> when there is one, else buys it through the back end.</summary>
    public void Purchase(string sku, Action successCallback, Action<IError>? errorCallback)
    {
        ArgumentNullException.ThrowIfNull(sku);
        ArgumentNullException.ThrowIfNull(successCallback);
        Dictionary<string, int> credits = m_data.credits;
        if (credits.TryGetValue(sku, out int count) && count > 0)
        {
            count--;
            if (count <= 0)
            {
                credits.Remove(sku);
            }
            else
            {
                credits[sku] = count;
            }

            successCallback();
            return;
        }

        m_strategy.Purchase(sku, () =>
        {
            successCallback();
            OnPurchaseSuccessEvent?.Invoke(sku);
        }, errorCallback);
    }

    /// <summary>The back end's price text, else the item's default price, else "-".</summary>
    public string GetFormattedCost(string sku)
    {
        string cost = m_strategy.GetFormattedCost(sku);
        if (!string.IsNullOrEmpty(cost))
        {
            return cost;
        }

        for (int i = 0; i < m_items.Count; i++)
        {
            if (m_items[i].sku == sku)
            {
                return m_items[i].GetDefaultFormattedCost();
            }
        }

        return "-";
    }

    public void QuerySubscription(string sku, Action<bool> completeCallback, Action<string>? errorCallback) =>
        m_strategy.QuerySubscription(sku, completeCallback, errorCallback);

    /// <summary>Stops listening to the back end.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        m_strategy.OnUnhandledPurchaseCompleteEvent -= OnUnhandledPurchaseComplete;
    }

    private void OnUnhandledPurchaseComplete(string sku)
    {
        m_data.credits.TryGetValue(sku, out int count);
        m_data.credits[sku] = count + 1;
        OnPurchaseSuccessEvent?.Invoke(sku);
    }
}
