using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>The root record of the save file: everything about the player that survives a restart.</summary>
public sealed class PlayerData : ISerializableData, IUserData
{
    public const string APP_REVIEW_KEY = "appReview";
    public const string IAP_KEY = "iap";
    public const string SIGN_IN_WITH_APPLE_KEY = "signInWithApple";
    public const string IS_TERMS_OF_SERVICE_ACCEPTED_KEY = "isTermsOfServiceAccepted";
    public const string SELECTED_LANGUAGE_KEY = "selectedLanguage";
    public const string TUTORIALS_KEY = "tutorials";
    public const string INVENTORY_KEY = "inventory";
    public const string SYMBOLS_MANAGER_KEY = "symbolsManager";
    public const string SLOTS_MANAGER_KEY = "slotsManager";

    public AppReviewUserData appReviewUserData { get; set; } = new();

    public IAPUserData iapUserData { get; set; } = new();

    public SignInWithAppleUserInfo? signInWithAppleUserInfo { get; set; }

    public bool isTermsOfServiceAccepted { get; set; }

    public string? selectedLanguage { get; set; }

    public TutorialUserData? tutorialUserData { get; set; } = new();

    public InventoryUserData? inventoryUserData { get; set; } = new();

    public SymbolsManagerPlayerData? symbolsManagerPlayerData { get; set; } = new();

    public SlotsManagerPlayerData? slotsManagerPlayerData { get; set; } = new();

    public object? Serialize() => new Dictionary<string, object?>
    {
        [APP_REVIEW_KEY] = appReviewUserData.Serialize(),
        [IAP_KEY] = iapUserData.Serialize(),
        [SIGN_IN_WITH_APPLE_KEY] = signInWithAppleUserInfo?.Serialize(),
        [IS_TERMS_OF_SERVICE_ACCEPTED_KEY] = isTermsOfServiceAccepted,
        [SELECTED_LANGUAGE_KEY] = selectedLanguage,
        [TUTORIALS_KEY] = tutorialUserData?.Serialize(),
        [INVENTORY_KEY] = inventoryUserData?.Serialize(),
        [SYMBOLS_MANAGER_KEY] = symbolsManagerPlayerData?.Serialize(),
        [SLOTS_MANAGER_KEY] = slotsManagerPlayerData?.Serialize(),
    };

    /// <exception cref="System.InvalidCastException">The value is not a map, or a member has the wrong type.</exception>
    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(PlayerData));
        appReviewUserData = map.TryGetValue(APP_REVIEW_KEY, out object? review)
            ? SerializableDataExtensions.Deserialize<AppReviewUserData>(review)
            : new AppReviewUserData();
        iapUserData = map.TryGetValue(IAP_KEY, out object? iap)
            ? SerializableDataExtensions.Deserialize<IAPUserData>(iap)
            : new IAPUserData();
        signInWithAppleUserInfo = map.TryGetValue(SIGN_IN_WITH_APPLE_KEY, out object? signIn)
            ? SerializableDataExtensions.Deserialize<SignInWithAppleUserInfo>(signIn)
            : null;
        isTermsOfServiceAccepted = map.GetBool(IS_TERMS_OF_SERVICE_ACCEPTED_KEY, false);
        selectedLanguage = map.GetString(SELECTED_LANGUAGE_KEY, null);
        tutorialUserData = map.GetSerializableData(TUTORIALS_KEY, new TutorialUserData());
        inventoryUserData = map.GetSerializableData(INVENTORY_KEY, new InventoryUserData());
        symbolsManagerPlayerData = map.GetSerializableData(SYMBOLS_MANAGER_KEY, new SymbolsManagerPlayerData());
        slotsManagerPlayerData = map.GetSerializableData(SLOTS_MANAGER_KEY, new SlotsManagerPlayerData());
    }
}
