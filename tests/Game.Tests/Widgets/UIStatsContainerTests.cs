/*
 * Checks how UIStatsContainer counts a shown amount up or down, and its button event and text
 * lookup. The constructor builds a small container from a JSON template and fills it with 100
 * coins and 7 credits; xUnit creates the class anew for each case, so every test starts from those
 * amounts. The counting tests then step the headless host and watch the text, its scale and the
 * scene's active tweens.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Widgets;

public sealed class UIStatsContainerTests
{
    /// <summary>
    /// Each mapping ties a stat name to the Text on the child of that name. Gems has no mapping,
    /// which the last test relies on.
    /// </summary>
    private const string c_template = """
        {
          "name": "Stats",
          "components": [ { "type": "UIStatsContainer", "mappings": [ { "stat": "Coins", "text": { "ref": "Coins" } }, { "stat": "Credits", "text": { "ref": "Credits" } } ] } ],
          "children": [
            { "name": "Coins", "components": [ { "type": "Text" } ] },
            { "name": "Credits", "components": [ { "type": "Text" } ] }
          ]
        }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// template is built.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly UIStatsContainer m_stats;

    public UIStatsContainerTests()
    {
        m_stats = TemplateFixture.Build(c_template, typeof(UIStatsContainer), typeof(Text)).GetComponent<UIStatsContainer>()!;
        m_stats.Refresh(new Dictionary<string, int> { ["Coins"] = 100, ["Credits"] = 7 });
    }

    [Theory]
    [InlineData(100, 250)]
    [InlineData(250, 100)]
    public void ACountShowsEveryStepBetweenTheAmountsThenPunchesOnce(int from, int to)
    {
        Text text = m_stats.GetText("Coins")!;
        m_stats.CountUpStat("Coins", from, to);
        var shown = new List<int>();
        var scaled = new List<bool>();
        // Seventy frames cover the 30 of the count and the 30 of the punch, with ten to spare in
        // which a second punch or a leftover tween would show.
        for (int frame = 0; frame < 70; frame++)
        {
            m_host.Step(1f / 60f);
            shown.Add(int.Parse(text.Value, System.Globalization.CultureInfo.InvariantCulture));
            scaled.Add(text.Transform.LocalScale != Vector3.One);
        }

        // The sign lets one check serve both directions: from 250 to 100 each difference is
        // negative or zero, and times -1 it passes as not negative.
        int sign = to > from ? 1 : -1;
        for (int i = 1; i < 30; i++)
        {
            Assert.True(sign * (shown[i] - shown[i - 1]) >= 0, $"frame {i}: {shown[i - 1]} then {shown[i]}");
            Assert.InRange(shown[i], System.Math.Min(from, to), System.Math.Max(from, to));
        }

        // The count lasts 0.5 s (30 frames), the punch the next 0.5 s, and the scale ends exactly at one.
        Assert.Equal(to, shown[29]);
        // Frame 25 still belongs to the count, so the text must not be scaled yet.
        Assert.False(scaled[25]);
        Assert.Equal(1, CountRuns(scaled));
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        Assert.Equal(0, m_host.Scene.Tweens.ActiveCount);
        // Credits were not counted, so their text must stay as it was.
        Assert.Equal("7", m_stats.GetText("Credits")!.Value);
    }

    [Fact]
    public void ACountToTheSameAmountChangesNothing()
    {
        m_stats.CountUpStat("Coins", 100, 100);
        // A full second would be long enough for a count and a punch to show, had either been
        // started.
        m_host.RunFor(1f);

        Assert.Equal("100", m_stats.GetText("Coins")!.Value);
        Assert.Equal(Vector3.One, m_stats.GetText("Coins")!.Transform.LocalScale);
        Assert.Equal(0, m_host.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void AButtonClickIsRaisedWithItsNameAndAnUnmappedStatHasNoText()
    {
        var clicked = new List<string>();
        m_stats.OnButtonClickedEvent += clicked.Add;

        m_stats.OnButtonClicked("Coins");

        Assert.Equal(new[] { "Coins" }, clicked);
        Assert.Null(m_stats.GetText("Gems"));
    }

    /// <summary>
    /// Counts unbroken stretches of true by their first element: false, true, true, false gives 1,
    /// and a second punch after a rest would give 2. The test for index 0 lets a stretch begin at
    /// the very first frame.
    /// </summary>
    private static int CountRuns(List<bool> values)
    {
        int runs = 0;
        for (int i = 0; i < values.Count; i++)
        {
            if (values[i] && (i == 0 || !values[i - 1]))
            {
                runs++;
            }
        }

        return runs;
    }
}
