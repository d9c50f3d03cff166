/*
 * Holds the player's saved state as nested records and moves it between memory and the save's map
 * or JSON form. Serialize builds a map, WriteJson streams the same keys directly, and Deserialize
 * replaces the properties from a map. Validate is a separate pass over the values already loaded;
 * Deserialize does not call it, so a caller that wants range checks must run it afterwards. Both
 * reading and validation report a problem as a path built from the same key constants.
 */
using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>The root record of the save file: everything about the player that survives a restart.</summary>
public sealed class PlayerData : IJsonWritableData, IUserData, IValidatedData
{
    /// <summary>
    /// These names are the save format: after a rename, a value stored under the old name counts as
    /// missing and its default is used.
    /// </summary>
    public const string APP_REVIEW_KEY = "appReview";
    public const string IAP_KEY = "iap";
    public const string SIGN_IN_WITH_APPLE_KEY = "signInWithApple";
    public const string IS_TERMS_OF_SERVICE_ACCEPTED_KEY = "isTermsOfServiceAccepted";
    public const string SELECTED_LANGUAGE_KEY = "selectedLanguage";
    public const string TUTORIALS_KEY = "tutorials";
    public const string INVENTORY_KEY = "inventory";
    public const string SYMBOLS_MANAGER_KEY = "symbolsManager";
    public const string SLOTS_MANAGER_KEY = "slotsManager";

    /// <summary>
    /// This record and the purchase record must not be set to null, because Serialize calls them
    /// without a null check, unlike the nullable ones below.
    /// </summary>
    public AppReviewUserData appReviewUserData { get; set; } = new();

    public IAPUserData iapUserData { get; set; } = new();

    public SignInWithAppleUserInfo? signInWithAppleUserInfo { get; set; }

    public bool isTermsOfServiceAccepted { get; set; }

    public string? selectedLanguage { get; set; }

    public TutorialUserData? tutorialUserData { get; set; } = new();

    public InventoryUserData? inventoryUserData { get; set; } = new();

    public SymbolsManagerPlayerData? symbolsManagerPlayerData { get; set; } = new();

    public SlotsManagerPlayerData? slotsManagerPlayerData { get; set; } = new();

    /// <summary>
    /// A null nested record still gets its key, with a null value, so the set of keys does not
    /// depend on the player's state.
    /// </summary>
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

    /// <summary>The same text as <see cref="Serialize"/>'s map, written without it: the save at every spin's end.</summary>
    public void WriteJson(RecordJsonWriter writer)
    {
        // Keys and their order repeat those in Serialize; a property added to one must be added to
        // the other at the same place, or the two texts differ.
        writer.WriteStartObject();
        writer.WritePropertyName(APP_REVIEW_KEY);
        writer.WriteRecord(appReviewUserData);
        writer.WritePropertyName(IAP_KEY);
        writer.WriteRecord(iapUserData);
        writer.WritePropertyName(SIGN_IN_WITH_APPLE_KEY);
        // The name is already written, so this call has to supply a value even when the player has
        // no sign-in record.
        writer.WriteRecord(signInWithAppleUserInfo);
        writer.WriteBoolean(IS_TERMS_OF_SERVICE_ACCEPTED_KEY, isTermsOfServiceAccepted);
        writer.WriteString(SELECTED_LANGUAGE_KEY, selectedLanguage);
        writer.WritePropertyName(TUTORIALS_KEY);
        writer.WriteRecord(tutorialUserData);
        writer.WritePropertyName(INVENTORY_KEY);
        writer.WriteRecord(inventoryUserData);
        writer.WritePropertyName(SYMBOLS_MANAGER_KEY);
        writer.WriteRecord(symbolsManagerPlayerData);
        writer.WritePropertyName(SLOTS_MANAGER_KEY);
        writer.WriteRecord(slotsManagerPlayerData);
        writer.WriteEndObject();
    }

    /// <exception cref="DataPathException">The value is not a map, or a member has the wrong type; the path names it.</exception>
    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(PlayerData));
        // A missing key gives a fresh record, so saves without this section still load. A present
        // one is read under its key, which lets a failure deeper down report the whole path.
        appReviewUserData = map.TryGetValue(APP_REVIEW_KEY, out object? review)
            ? DataPathException.ReadUnder(APP_REVIEW_KEY, review, SerializableDataExtensions.Deserialize<AppReviewUserData>)
            : new AppReviewUserData();
        iapUserData = map.TryGetValue(IAP_KEY, out object? iap)
            ? DataPathException.ReadUnder(IAP_KEY, iap, SerializableDataExtensions.Deserialize<IAPUserData>)
            : new IAPUserData();
        // Absence means null here, not an empty record, so code can tell that there is no sign-in
        // information.
        signInWithAppleUserInfo = map.TryGetValue(SIGN_IN_WITH_APPLE_KEY, out object? signIn)
            ? DataPathException.ReadUnder(SIGN_IN_WITH_APPLE_KEY, signIn, SerializableDataExtensions.Deserialize<SignInWithAppleUserInfo>)
            : null;
        isTermsOfServiceAccepted = map.GetBool(IS_TERMS_OF_SERVICE_ACCEPTED_KEY, false);
        selectedLanguage = map.GetString(SELECTED_LANGUAGE_KEY, null);
        // The remaining sections pass a new record as the fallback, so a missing key leaves them
        // at their starting state.
        tutorialUserData = map.GetSerializableData(TUTORIALS_KEY, new TutorialUserData());
        inventoryUserData = map.GetSerializableData(INVENTORY_KEY, new InventoryUserData());
        symbolsManagerPlayerData = map.GetSerializableData(SYMBOLS_MANAGER_KEY, new SymbolsManagerPlayerData());
        slotsManagerPlayerData = map.GetSerializableData(SLOTS_MANAGER_KEY, new SlotsManagerPlayerData());
    }

    /// <summary>Refuses values no play can lead to, so that a damaged save is not played as another state.</summary>
    /// <exception cref="DataPathException">The first such value, by its path in the save.</exception>
    public void Validate()
    {
        // A null record or a null inventory becomes an empty dictionary, so the loop simply has
        // nothing to check.
        foreach (KeyValuePair<string, int> amount in inventoryUserData?.inventory ?? new Dictionary<string, int>())
        {
            NotNegative(amount.Value, INVENTORY_KEY + "." + amount.Key, "a balance");
        }

        foreach (KeyValuePair<string, int> credit in iapUserData.credits)
        {
            NotNegative(credit.Value, IAP_KEY + "." + IAPUserData.CREDITS_KEY + "." + credit.Key, "a count of purchases");
        }

        if (slotsManagerPlayerData is { } slots)
        {
            string at = SLOTS_MANAGER_KEY + ".";
            NotNegative(slots.numberOfSpins, at + SlotsManagerPlayerData.NUMBER_OF_SPINS_KEY, "a count of spins");
            // The bet limits and grid size come from a newly constructed configuration, so saves
            // are judged by its initial values.
            var machine = new Slots.Configuration();
            // Zero is let through first because it stands for no bet yet; any other bet must lie
            // within the limits, both ends included.
            if (slots.lastBet != 0 && (slots.lastBet < machine.minBet || slots.lastBet > machine.maxBet))
            {
                throw new DataPathException(at + SlotsManagerPlayerData.LAST_BET_KEY, $"{slots.lastBet} is no bet ({machine.minBet} to {machine.maxBet}, or 0 for none)");
            }

            int deck = slots.outcomes?.Count ?? 0;
            // An index equal to the count is accepted: with 10 entries, 10 passes and 11 is
            // refused. With no deck, any index from 0 up passes.
            if (slots.outcomeIndex < 0 || (deck > 0 && slots.outcomeIndex > deck))
            {
                throw new DataPathException(at + SlotsManagerPlayerData.OUTCOME_INDEX_KEY, $"{slots.outcomeIndex} is outside the deck of {deck} entries");
            }

            // An entry counts winning cells, so the whole grid is its upper bound: 3 reels of 3
            // rows would allow 0 to 9.
            int cells = machine.numReels * machine.numDisplayedRows;
            for (int i = 0; i < deck; i++)
            {
                // The list cannot be null here, since a null list makes the deck count 0 and the
                // loop body never runs.
                int entry = slots.outcomes![i];
                if (entry < 0 || entry > cells)
                {
                    throw new DataPathException($"{at}{SlotsManagerPlayerData.OUTCOMES_KEY}[{i}]", $"{entry} is no count of winning cells (0 to {cells})");
                }
            }
        }

        if (symbolsManagerPlayerData is { } symbols)
        {
            for (int i = 0; i < symbols.progresses.Count; i++)
            {
                // A bad third entry is reported as symbolsManager.symbols[2].numOwned. The last
                // part is spelled out here and must match the key SymbolProgress writes.
                NotNegative(symbols.progresses[i].numOwned, $"{SYMBOLS_MANAGER_KEY}.{SymbolsManagerPlayerData.PROGRESSES_KEY}[{i}].numOwned", "a count of copies");
            }

            long ticks = symbols.nextCheckTimestamp;
            // These are the bounds DateTime accepts for ticks; a value outside them would throw
            // when turned into a date. Zero, the value for a missing key, passes.
            if (ticks < 0 || ticks > System.DateTime.MaxValue.Ticks)
            {
                throw new DataPathException(SYMBOLS_MANAGER_KEY + "." + SymbolsManagerPlayerData.NEXT_ROTATION_TIMESTAMP_KEY, $"{ticks} is no time");
            }
        }
    }

    /// <summary>
    /// Zero is valid. The path and the noun only shape the message, so each caller must pass the
    /// path of the value it checks.
    /// </summary>
    private static void NotNegative(int value, string path, string what)
    {
        if (value < 0)
        {
            throw new DataPathException(path, $"{value} is negative; {what} cannot be");
        }
    }
}
