/*
 * Checks that an AudioMixer finds groups by path, keeps exposed volumes in decibels and turns a
 * chain of groups into one linear gain. Most tests parse the same GameMixer JSON, a fresh mixer
 * each time, so changes in one test do not reach another. The last test builds its mixer through
 * AddGroup and ExposeParameter instead, and malformed JSON has its own set of rows.
 */
using System.IO;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Parameters name their group either by its bare name or by its path, and "SFX Volume" leaves
    /// out its default; the tests depend on all three forms being accepted.
    /// </summary>
    private const string GameMixer = """
        {
          "groups": { "Master": { "Music": {}, "SFX": { "Coins": {} } } },
          "parameters": {
            "Master Volume": { "group": "Master", "default": 0 },
            "Music Volume": { "group": "Music", "default": -6 },
            "SFX Volume": { "group": "Master/SFX" }
          }
        }
        """;

    /// <summary>
    /// The search is a substring match on the whole path, so "SFX" also returns Master/SFX/Coins,
    /// and "r/S" matches across the separator. No match gives an empty array, and parents come
    /// before their children.
    /// </summary>
    [Theory]
    [InlineData("Music", new[] { "Master/Music" })]
    [InlineData("SFX", new[] { "Master/SFX", "Master/SFX/Coins" })]
    [InlineData("Master", new[] { "Master", "Master/Music", "Master/SFX", "Master/SFX/Coins" })]
    [InlineData("r/S", new[] { "Master/SFX", "Master/SFX/Coins" })]
    [InlineData("Voice", new string[0])]
    public void GroupsAreFoundByAnyPartOfTheirPath(string subPath, string[] paths)
    {
        AudioMixer mixer = AudioMixer.Parse("game.mixer.json", GameMixer);

        Assert.Equal(paths, System.Array.ConvertAll(mixer.FindMatchingGroups(subPath), g => g.Path));
    }

    [Fact]
    public void ParametersStartAtTheirDefaultsAndClearBackToThem()
    {
        AudioMixer mixer = AudioMixer.Parse("game.mixer.json", GameMixer);

        Assert.True(mixer.GetFloat("Music Volume", out float music));
        Assert.Equal(-6f, music);
        Assert.True(mixer.SetFloat("Music Volume", -20f));
        Assert.True(mixer.GetFloat("Music Volume", out music));
        Assert.Equal(-20f, music);
        // Clearing must bring back the default of -6 from the JSON, not 0 and not the last value
        // set.
        Assert.True(mixer.ClearFloat("Music Volume"));
        Assert.True(mixer.GetFloat("Music Volume", out music));
        Assert.Equal(-6f, music);

        // Unknown names are reported by a false return, not by an exception.
        Assert.False(mixer.SetFloat("Voice Volume", 0f));
        Assert.False(mixer.GetFloat("Voice Volume", out _));
        Assert.False(mixer.ClearFloat("Voice Volume"));
    }

    /// <summary>
    /// Each group contributes 10^(dB/20) and the factors multiply: -6.0206 dB twice is 0.5 × 0.5 =
    /// 0.25. At -80 dB a group is fully silent; the formula alone would give 0.0001, which four
    /// decimals still tell from 0. The -79.9 row pins the audible side of that edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-20f, 0f, 0.1f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-138.155f, 0f, 0f)]
    [InlineData(-79.9f, 0f, 1.0116e-4f)]
    [InlineData(6.0206f, 0f, 2f)]
    public void EffectiveGainMultipliesTheGroupChain(float masterDb, float sfxDb, float gain)
    {
        AudioMixer mixer = AudioMixer.Parse("game.mixer.json", GameMixer);
        mixer.SetFloat("Master Volume", masterDb);
        mixer.SetFloat("SFX Volume", sfxDb);

        // Coins has no parameter of its own, so its gain comes from Master and SFX above it.
        AudioMixerGroup coins = mixer.FindMatchingGroups("Coins")[0];

        Assert.Equal(gain, AudioMixer.GetEffectiveGain(coins), 4);
    }

    [Fact]
    public void EveryVolumeChangeMovesTheVersion()
    {
        AudioMixer mixer = AudioMixer.Parse("game.mixer.json", GameMixer);
        int before = mixer.Version;

        mixer.SetFloat("SFX Volume", -3f);
        int afterSet = mixer.Version;
        // Setting the value already held must leave the version alone, so a reader comparing
        // versions sees nothing to refresh.
        mixer.SetFloat("SFX Volume", -3f);

        Assert.True(afterSet > before);
        Assert.Equal(afterSet, mixer.Version);
    }

    /// <summary>
    /// In the fourth row "X" fits both A/X and B/X, so the parameter's group cannot be resolved.
    /// The last row is cut-off JSON and asks just for the file name in the message.
    /// </summary>
    [Theory]
    [InlineData("[]", "root")]
    [InlineData("{\"groups\": {\"Master\": 1}}", "'Master'")]
    [InlineData("{\"groups\": {\"Master\": {}}, \"parameters\": {\"V\": {\"group\": \"Music\"}}}", "'Music'")]
    [InlineData("{\"groups\": {\"A\": {\"X\": {}}, \"B\": {\"X\": {}}}, \"parameters\": {\"V\": {\"group\": \"X\"}}}", "ambiguous")]
    [InlineData("{\"groups\": {\"Master\": {}}, \"parameters\": {\"V\": {\"group\": \"Master\", \"default\": \"loud\"}}}", "decibels")]
    [InlineData("{\"groups\": ", "game.mixer.json")]
    public void MalformedMixersNameTheFileAndTheFault(string json, string fault)
    {
        // Assert.Throws wants this exact type, so a JSON parser's own exception must be wrapped
        // before it leaves Parse.
        var error = Assert.Throws<InvalidDataException>(() => AudioMixer.Parse("game.mixer.json", json));

        Assert.Contains("game.mixer.json", error.Message, System.StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, System.StringComparison.Ordinal);
    }

    [Fact]
    public void MixersBuiltInCodeKeepParentsBeforeChildren()
    {
        var mixer = new AudioMixer("code");
        AudioMixerGroup master = mixer.AddGroup("Master");
        AudioMixerGroup music = mixer.AddGroup("Music", master);
        mixer.AddGroup("Other");
        // Stems is added after Other but must be listed before it: a new group goes in behind its
        // parent, not at the end of the list.
        mixer.AddGroup("Stems", music);
        mixer.ExposeParameter("Music Volume", music, -10f);

        Assert.Equal(new[] { "Master", "Master/Music", "Master/Music/Stems", "Other" }, System.Array.ConvertAll(mixer.FindMatchingGroups(""), g => g.Path));
        Assert.Equal(-10f, music.VolumeDb);
        Assert.Same(master, music.Parent);
    }
}
