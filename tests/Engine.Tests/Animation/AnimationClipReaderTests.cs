/*
 * Feeds JSON text to the clip reader and checks the clip, or the error, that comes back. The text
 * is written inline in each test and the path is passed only as a name, so these tests supply no
 * file on disk. Two tests read valid clips and evaluate their curves; a table of faulty texts then
 * pins down how errors are worded. The tests share nothing but the constant path.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Animation;

public sealed class AnimationClipReaderTests
{
    private const string c_file = "assets/application/animations/titleintro.anim.json";

    [Fact]
    public void ReadsCurvesEventsAndWrapMode()
    {
        // The text holds a comment line, keys both as pairs and as objects, and events out of time
        // order, so the reader has to accept all of these in one pass.
        const string json = """
            {
              // The title drops in and settles.
              "name": "TitleIntro",
              "wrapMode": "clampForever",
              "curves": [
                { "path": "Logo/Title", "type": "Transform", "property": "localScale.x",
                  "keys": [[0, 0], [0.5, 1.2], {"time": 1, "value": 1, "inTangent": 0, "outTangent": 0}] },
                { "type": "Image", "property": "color.a", "tangents": "flat", "keys": [[0, 0], [2, 1]] }
              ],
              "events": [
                { "time": 1.5, "function": "HandleAnimationEvent", "parameter": "IntroAnimationComplete" },
                { "time": 0.25, "function": "Ping" }
              ]
            }
            """;

        AnimationClip clip = AnimationClipReader.Read(c_file, json);

        Assert.Equal("TitleIntro", clip.ClipName);
        Assert.Equal(c_file, clip.Name);
        Assert.Equal(AnimationWrapMode.ClampForever, clip.WrapMode);
        // No length is given, so the latest time wins: the fade's last key at 2 lies beyond the
        // last event at 1.5.
        Assert.Equal(2f, clip.Length);
        AnimationCurveBinding scale = clip.Curves[0];
        Assert.Equal(("Logo/Title", "Transform", "localScale.x"), (scale.Path, scale.ComponentType, scale.Property));
        Assert.Equal(0.6f, scale.Curve.Evaluate(0.25f), 4);
        // The last key's own flat tangents bend the second segment below its straight line (1.1).
        Assert.Equal(1.075f, scale.Curve.Evaluate(0.75f), 4);
        AnimationCurveBinding fade = clip.Curves[1];
        Assert.Equal(string.Empty, fade.Path);
        Assert.Equal(0.5f, fade.Curve.Evaluate(1f), 4);
        // Flat tangents give the smooth step 3s² - 2s³. Time 0.5 of 2 is s = 0.25, so 0.1875 -
        // 0.03125 = 0.15625, where a straight line would give 0.25.
        Assert.Equal(0.15625f, fade.Curve.Evaluate(0.5f), 4);
        // Events come out sorted by time, so the one written second is first here, and its absent
        // parameter reads as an empty string rather than null.
        Assert.Equal(new AnimationEvent(0.25f, "Ping", string.Empty), clip.Events[0]);
        Assert.Equal(new AnimationEvent(1.5f, "HandleAnimationEvent", "IntroAnimationComplete"), clip.Events[1]);
    }

    [Fact]
    public void NameAndLengthDefaultToTheFileAndTheLastTime()
    {
        // The stated length of 3 wins over the only event, at time 1. With no name member, the
        // clip takes the file name without its folder or the .anim.json ending.
        AnimationClip clip = AnimationClipReader.Read(c_file, """{"length": 3, "events": [{"time": 1, "function": "F"}]}""");
        Assert.Equal("titleintro", clip.ClipName);
        Assert.Equal(3f, clip.Length);
        Assert.Equal(AnimationWrapMode.Once, clip.WrapMode);
    }

    [Theory]
    [InlineData("""{"curves": [}""", "(root)", "not valid JSON")]
    [InlineData("""[]""", "(root)", "expected an object")]
    [InlineData("""{"lenght": 1}""", "lenght", "unknown member")]
    [InlineData("""{"wrapMode": "pingpong"}""", "wrapMode", "'pingpong'")]
    [InlineData("""{"length": "long"}""", "length", "expected a number")]
    [InlineData("""{"curves": [{"type": "Transform", "keys": [[0, 1]]}]}""", "curves[0].property", "missing property")]
    [InlineData("""{"curves": [{"type": "Transform", "property": "localScale.x", "keys": []}]}""", "curves[0].keys", "at least one key")]
    [InlineData("""{"curves": [{"type": "T", "property": "p", "keys": [[0, 1], [1, "x"]]}]}""", "curves[0].keys[1][1]", "the string \"x\"")]
    [InlineData("""{"curves": [{"type": "T", "property": "p", "keys": [[1, 1], [0, 2]]}]}""", "curves[0].keys[1]", "comes before")]
    [InlineData("""{"curves": [{"type": "T", "property": "p", "keys": [[0, 1, 2]]}]}""", "curves[0].keys[0]", "not 3")]
    [InlineData("""{"events": [{"time": 1}]}""", "events[0].function", "missing function")]
    [InlineData("""{"events": [{"function": "F", "time": -1}]}""", "events[0].time", "negative")]
    public void FaultsNameTheFileAndTheJsonPath(string json, string path, string fault)
    {
        AnimationClipFormatException error = Assert.Throws<AnimationClipFormatException>(() => AnimationClipReader.Read(c_file, json));

        // The path must follow the file name directly, so an error that blames a parent element
        // fails even when its wording matches.
        Assert.StartsWith(c_file + ": " + path + ": ", error.Message, System.StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, System.StringComparison.Ordinal);
    }
}
