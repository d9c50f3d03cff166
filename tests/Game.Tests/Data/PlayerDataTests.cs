/*
 * Pins down the text form of the player's record: what a new record writes, how missing or odd
 * members are read, and which values make loading fail. It also compares the two ways of writing a
 * record, through the dictionary from Serialize and directly through JsonUtf8Writer, over the
 * shapes that Records builds. The first save's text is shared by several tests, so a change to the
 * format shows up in more than one of them.
 */
using System;
using System.Collections.Generic;
using Game;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Data;

public sealed class PlayerDataTests
{
    /// <summary>
    /// Compared as text, so the order of members counts as much as their values.
    /// </summary>
    private const string c_newSave =
        "{\"appReview\":{\"lastPromptedVersion\":null},\"iap\":{\"credits\":{}},\"signInWithApple\":null,\"isTermsOfServiceAccepted\":false,\"selectedLanguage\":null,\"tutorials\":{\"statuses\":{}},\"inventory\":{},\"symbolsManager\":{\"symbols\":[],\"currentRotationSymbolIDs\":null,\"nextRotationTimestamp\":0},\"slotsManager\":{\"numberOfSpins\":0,\"lastBet\":0,\"outcomes\":null,\"outcomeIndex\":0,\"didReceiveInitialCredits\":false}}";

    [Fact]
    public void ANewRecordWritesTheFirstSaveText()
    {
        Assert.Equal(c_newSave, Json.ToJson(new PlayerData().Serialize(), false));
    }

    /// <summary>
    /// A new record and the same record after a round trip differ in text, because three members
    /// written as null come back as empty objects or lists.
    /// </summary>
    [Fact]
    public void ReadingTheFirstSaveBackChangesOnlyTheThreeNullableMembers()
    {
        PlayerData read = Json.ToSerializableData<PlayerData>(c_newSave);

        string again = Json.ToJson(read.Serialize(), false);

        // Derived from the first text by replacing exactly those three members, so a difference
        // anywhere else fails the comparison. A replacement that finds nothing would leave its
        // null in place and fail too.
        string expected = c_newSave
            .Replace("\"signInWithApple\":null", "\"signInWithApple\":{\"userID\":null,\"email\":null,\"displayName\":null,\"idToken\":null,\"rawNonce\":null}", StringComparison.Ordinal)
            .Replace("\"currentRotationSymbolIDs\":null", "\"currentRotationSymbolIDs\":[]", StringComparison.Ordinal)
            .Replace("\"outcomes\":null", "\"outcomes\":[]", StringComparison.Ordinal);
        Assert.Equal(expected, again);
    }

    [Fact]
    public void MissingAndOddMembersReadAsTheirDefaults()
    {
        PlayerData read = Json.ToSerializableData<PlayerData>(
            "{\"inventory\":{\"Coins\":2.5,\"Credits\":3.5},\"symbolsManager\":{\"nextRotationTimestamp\":638400000000000000},\"appReview\":{\"lastPromptedVersion\":\"1.2.3\"}}");

        Assert.False(read.slotsManagerPlayerData!.didReceiveInitialCredits);
        // The list stays null when its whole section is missing, unlike an explicit null inside
        // the section, which the round trip above turns into an empty list.
        Assert.Null(read.slotsManagerPlayerData.outcomes);
        Assert.Equal(0, read.slotsManagerPlayerData.numberOfSpins);
        // Fractions are rounded to the nearest whole number, and halves go to the even one: 2.5
        // gives 2 and 3.5 gives 4.
        Assert.Equal(2, read.inventoryUserData!.inventory["Coins"]);
        Assert.Equal(4, read.inventoryUserData.inventory["Credits"]);
        // Far beyond the range of an int, so it has to be read as a long.
        Assert.Equal(638400000000000000L, read.symbolsManagerPlayerData!.nextCheckTimestamp);
        Assert.Equal(new Version(1, 2, 3), read.appReviewUserData.lastPromptedVersion);
        Assert.Null(read.signInWithAppleUserInfo);
    }

    /// <summary>Records of every shape the save meets, from a new player's to odd texts and absent members.</summary>
    public static TheoryData<string, PlayerData> Records()
    {
        var played = new PlayerData { isTermsOfServiceAccepted = true, selectedLanguage = "ja" };
        played.appReviewUserData.lastPromptedVersion = new Version(1, 20, 3, 4000);
        played.iapUserData.credits["gems_pack_large"] = 2;
        played.tutorialUserData!.statuses["TutorialSpin"] = true;
        played.tutorialUserData.statuses["TutorialViewStore"] = false;
        // Covers the largest int, zero and a negative amount, where a hand-written number writer
        // is likely to go wrong.
        foreach ((string id, int amount) in new[] { ("Credits", 1375), ("Coins", 2_147_483_647), ("Gems", 0), ("Gold", -3) })
        {
            played.inventoryUserData!.inventory[id] = amount;
        }

        var deck = new List<int>();
        for (int i = 0; i < 181; i++)
        {
            // Yields 0, 7, 14, 5 and so on, within 0 to 15, so numbers of one and two digits are
            // mixed in a long list.
            deck.Add(i * 7 % 16);
        }

        played.slotsManagerPlayerData = new SlotsManagerPlayerData { numberOfSpins = 4182, lastBet = 10, outcomes = deck, outcomeIndex = 57, didReceiveInitialCredits = true };
        played.symbolsManagerPlayerData = new SymbolsManagerPlayerData
        {
            progresses = { new SymbolProgress("cherry", 12), new SymbolProgress("seven", 0), new SymbolProgress() },
            currentRotation = new List<string> { "cherry", "lemon", "clover", "bell", "seven" },
            nextCheckTimestamp = 638_400_000_000_000_000,
        };

        // Gathers what is hard to escape or easy to overlook: quotes, a backslash, control
        // characters, markup signs, letters beyond ASCII, an emoji outside the basic plane, null
        // entries in lists, and int.MinValue, which has no positive counterpart.
        var odd = new PlayerData
        {
            selectedLanguage = "Zoë \"quoted\" \\ tab\t new\n line <b>&amp;</b> 漢字 🎰 \u0001",
            signInWithAppleUserInfo = new SignInWithAppleUserInfo("user", null, "Zoë", "a.b.c", ""),
            tutorialUserData = null,
            inventoryUserData = null,
            symbolsManagerPlayerData = new SymbolsManagerPlayerData { progresses = { null!, new SymbolProgress("é\"", int.MinValue) }, currentRotation = new List<string> { null!, "" } },
            slotsManagerPlayerData = new SlotsManagerPlayerData { outcomes = new List<int>(), numberOfSpins = -1 },
        };
        odd.iapUserData.credits["sku with \"quote\" and ü"] = -5;
        odd.appReviewUserData.lastPromptedVersion = new Version(0, 0);

        // The name beside a record goes into the failure message. The second row holds the shapes
        // that reading produces, with empty lists and objects where the first row has null.
        return new TheoryData<string, PlayerData>
        {
            { "a new player", new PlayerData() },
            { "a new player read back", Json.ToSerializableData<PlayerData>(c_newSave) },
            { "a player some thousand spins in", played },
            { "odd texts, absent and empty members", odd },
            { "no nested records at all", new PlayerData { tutorialUserData = null, inventoryUserData = null, symbolsManagerPlayerData = null, slotsManagerPlayerData = null } },
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void TheRecordWritesItselfAsItsDictionaryFormIsWrittenByteForByte(string shape, PlayerData record)
    {
        var writer = new JsonUtf8Writer(prettyPrint: false);

        // Writes the record without going through the dictionary; the result must match the text
        // of the slower route exactly.
        string direct = System.Text.Encoding.UTF8.GetString(writer.WriteRecord(record));

        // Assert.True is used instead of Assert.Equal so that a failure shows the shape and the
        // complete text.
        Assert.True(Json.ToJson(record.Serialize(), false) == direct, shape + ": " + direct);
    }

    /// <summary>
    /// Covers a wrong root, a wrong section, a text for a number, 5000000000, which exceeds the
    /// largest int of 2147483647, and a version that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"inventory\":[1]}")]
    [InlineData("{\"inventory\":{\"Coins\":\"many\"}}")]
    [InlineData("{\"slotsManager\":{\"lastBet\":5000000000}}")]
    [InlineData("{\"appReview\":{\"lastPromptedVersion\":\"one\"}}")]
    public void ValuesOfTheWrongKindFailTheLoad(string json)
    {
        // Accepts any exception type, since what matters is that the load fails and does not fall
        // back to a default.
        Assert.ThrowsAny<Exception>(() => Json.ToSerializableData<PlayerData>(json));
    }
}
