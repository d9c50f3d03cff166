using System;
using System.Collections.Generic;
using Game;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Data;

public sealed class PlayerDataTests
{
    private const string c_newSave =
        "{\"appReview\":{\"lastPromptedVersion\":null},\"iap\":{\"credits\":{}},\"signInWithApple\":null,\"isTermsOfServiceAccepted\":false,\"selectedLanguage\":null,\"tutorials\":{\"statuses\":{}},\"inventory\":{},\"symbolsManager\":{\"symbols\":[],\"currentRotationSymbolIDs\":null,\"nextRotationTimestamp\":0},\"slotsManager\":{\"numberOfSpins\":0,\"lastBet\":0,\"outcomes\":null,\"outcomeIndex\":0,\"didReceiveInitialCredits\":false}}";

    [Fact]
    public void ANewRecordWritesTheFirstSaveText()
    {
        Assert.Equal(c_newSave, Json.ToJson(new PlayerData().Serialize(), false));
    }

    [Fact]
    public void ReadingTheFirstSaveBackChangesOnlyTheThreeNullableMembers()
    {
        PlayerData read = Json.ToSerializableData<PlayerData>(c_newSave);

        string again = Json.ToJson(read.Serialize(), false);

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
        Assert.Null(read.slotsManagerPlayerData.outcomes);
        Assert.Equal(0, read.slotsManagerPlayerData.numberOfSpins);
        Assert.Equal(2, read.inventoryUserData!.inventory["Coins"]);
        Assert.Equal(4, read.inventoryUserData.inventory["Credits"]);
        Assert.Equal(638400000000000000L, read.symbolsManagerPlayerData!.nextCheckTimestamp);
        Assert.Equal(new Version(1, 2, 3), read.appReviewUserData.lastPromptedVersion);
        Assert.Null(read.signInWithAppleUserInfo);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"inventory\":[1]}")]
    [InlineData("{\"inventory\":{\"Coins\":\"many\"}}")]
    [InlineData("{\"slotsManager\":{\"lastBet\":5000000000}}")]
    [InlineData("{\"appReview\":{\"lastPromptedVersion\":\"one\"}}")]
    public void ValuesOfTheWrongKindFailTheLoad(string json)
    {
        Assert.ThrowsAny<Exception>(() => Json.ToSerializableData<PlayerData>(json));
    }
}
