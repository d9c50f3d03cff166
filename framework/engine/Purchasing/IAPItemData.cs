using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>A product sold for real money: the game's id, the skus in each store, its kind and the price shown by default.</summary>
public sealed class IAPItemData : ISerializableData
{
    public const string ID_KEY = "id";
    public const string SKU_KEY = "sku";
    public const string SKU_IOS_KEY = "skuIos";
    public const string SKU_GOOGLE_KEY = "skuGoogle";
    public const string PRODUCT_TYPE_KEY = "productType";
    public const string DEFAULT_CURRENCY_KEY = "defaultCurrency";
    public const string DEFAULT_COST_KEY = "defaultCost";

    public IAPItemData()
    {
    }

    public IAPItemData(string? id, string? sku, string? skuIos, string? skuGoogle, ProductType productType, string? defaultCurrency, float defaultCost)
    {
        this.id = id;
        this.sku = sku;
        this.skuIos = skuIos;
        this.skuGoogle = skuGoogle;
        this.productType = productType;
        this.defaultCurrency = defaultCurrency;
        this.defaultCost = defaultCost;
    }

    public enum ProductType
    {
        Consumable = 0,
        Durable = 1,
        Subscription = 2,
    }

    public string? id { get; set; }

    /// <summary>The identifier the purchase manager and the simulator use.</summary>
    public string? sku { get; set; }

    public string? skuIos { get; set; }

    public string? skuGoogle { get; set; }

    public ProductType productType { get; set; }

    /// <summary>The currency symbol put before <see cref="defaultCost"/>.</summary>
    public string? defaultCurrency { get; set; }

    /// <summary>The price shown when the store gives none.</summary>
    public float defaultCost { get; set; }

    /// <summary>The default price as shown: the symbol directly followed by the shortest form of the cost ("$4.99", "$5").</summary>
    public string GetDefaultFormattedCost() => defaultCurrency + defaultCost.ToString(CultureInfo.InvariantCulture);

    /// <summary>The store's identifier on the running device; empty on platforms without an app store.</summary>
    /// <remarks>A data record holds no services and this takes no arguments: the device is the active scene's (the overload takes one).</remarks>
    public string GetNativeSku() => GetNativeSku(Scene.Active.Platform.Device.Platform);

    public string GetNativeSku(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.IPhone => skuIos ?? string.Empty,
        RuntimePlatform.Android => skuGoogle ?? string.Empty,
        _ => string.Empty,
    };

    public object? Serialize() => new Dictionary<string, object?>
    {
        [ID_KEY] = id,
        [SKU_KEY] = sku,
        [SKU_IOS_KEY] = skuIos,
        [SKU_GOOGLE_KEY] = skuGoogle,
        [PRODUCT_TYPE_KEY] = productType.ToString(),
        [DEFAULT_CURRENCY_KEY] = defaultCurrency,
        [DEFAULT_COST_KEY] = (double)defaultCost,
    };

    /// <exception cref="System.InvalidCastException">The value is not a map, or a member has the wrong type.</exception>
    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(IAPItemData));
        id = map.GetString(ID_KEY, null);
        sku = map.GetString(SKU_KEY, null);
        skuIos = map.GetString(SKU_IOS_KEY, null);
        skuGoogle = map.GetString(SKU_GOOGLE_KEY, null);
        productType = map.GetEnumMemeberFromString(PRODUCT_TYPE_KEY, ProductType.Consumable);
        defaultCurrency = map.GetString(DEFAULT_CURRENCY_KEY, null);
        defaultCost = map.GetFloat(DEFAULT_COST_KEY, 0f);
    }
}
