using System;
using Korvel.Framework;

namespace Game;

/// <summary>A box entry that grants <see cref="StoreProductConfig.amount"/> points of progress to one symbol.</summary>
[Serializable]
public sealed class StoreProductSymbolItemConfig : StoreProductConfig
{
    private string m_symbolID = string.Empty;

    public StoreProductSymbolItemConfig()
    {
    }

    public StoreProductSymbolItemConfig(string id, string name, string symbolID, int amount)
        : base(id, name, amount, costConfig: null)
    {
        m_symbolID = symbolID ?? throw new ArgumentNullException(nameof(symbolID));
    }

    /// <summary>The id of the symbol that gains progress.</summary>
    public string symbolID => m_symbolID;
}
