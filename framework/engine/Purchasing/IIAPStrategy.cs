using System;

namespace Korvel.Framework;

/// <summary>A back end that sells products for real money.</summary>
/// <remarks>Calls and events reach the manager on the main thread; a back end that completes elsewhere hands over first.</remarks>
public interface IIAPStrategy
{
    /// <summary>A purchase completed that no pending <see cref="Purchase"/> asked for (restored, deferred, finished after a restart).</summary>
    event Action<string> OnUnhandledPurchaseCompleteEvent;

    /// <summary>Buys <paramref name="sku"/>; without a completion callback a success raises <see cref="OnUnhandledPurchaseCompleteEvent"/>.</summary>
    void Purchase(string sku, Action? completeCallback, Action<IError>? errorCallback);

    /// <summary>The price as display text; empty when the back end has none.</summary>
    string GetFormattedCost(string sku);

    /// <summary>Answers whether the subscription is active, or reports a message.</summary>
    void QuerySubscription(string sku, Action<bool> completeCallback, Action<string>? errorCallback);
}
