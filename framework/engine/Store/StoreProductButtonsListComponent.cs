namespace Korvel.Framework;

/// <summary>The buttons of a list of store products, one per product.</summary>
public sealed class StoreProductButtonsListComponent : ButtonsListComponent<StoreProductConfig, StoreProductButton>
{
}
