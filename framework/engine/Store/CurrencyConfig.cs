using System;

namespace Korvel.Framework;

/// <summary>A currency a price is paid in.</summary>
[Serializable]
public abstract class CurrencyConfig
{
}
