using System;

namespace Korvel.Framework;

/// <summary>The price of a store product.</summary>
[Serializable]
public abstract class CostConfig
{
}
