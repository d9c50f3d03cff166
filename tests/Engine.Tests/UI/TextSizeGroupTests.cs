using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class TextSizeGroupTests
{
    // With no font, advances are half the size: ten letters fit 100 units at size 20, five letters at size 40.
    private static Text Label(Transform parent, string name, string value, float y, int maxSize = 40)
    {
        Text text = Ui.Rect(parent, name, 0, y, 100, 100).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.BestFit = true;
        text.MinSize = 6;
        text.MaxSize = maxSize;
        return text;
    }

    [Theory]
    [InlineData("", 20, 20)] // every best-fit text below is a member
    [InlineData("Label", 20, 40)] // the caption is no member and fits itself
    [InlineData("BRow/Label", 40, 40)] // a path's end picks one member: the others fit themselves
    public void MembersShareTheSmallestSizeAnyOfThemFitsAt(string member, int first, int caption)
    {
        var host = new HeadlessHost();
        Transform panel = Ui.Rect(Ui.Canvas("Screen"), "Panel", 0, 0, 100, 600);
        Text a = Label(Ui.Rect(panel, "ARow", 0, 0, 100, 100), "Label", "abcde", 0);
        Text b = Label(Ui.Rect(panel, "BRow", 0, 200, 100, 100), "Label", "abcdefghij", 0);
        Text c = Label(panel, "Caption", "abc", 400);
        panel.SceneObject.AddComponent<TextSizeGroup>().Member = member;

        host.Step();

        Assert.Equal(first, a.Layout.FontSize);
        Assert.Equal(20, b.Layout.FontSize);
        Assert.Equal(caption, c.Layout.FontSize);
        Assert.False(a.IsOverflowing || b.IsOverflowing || c.IsOverflowing);
    }

    [Fact]
    public void AMemberMeantLargerStaysLargerByItsRatioAndTheGroupFollowsItsTextsAndItsOwnSwitch()
    {
        var host = new HeadlessHost();
        Transform panel = Ui.Rect(Ui.Canvas("Screen"), "Panel", 0, 0, 100, 600);
        Text title = Label(panel, "Title", "ab", 0, maxSize: 80);
        Text line = Label(panel, "Line", "abcdefghij", 200);
        Text hidden = Label(panel, "Hidden", "abcdefghijabcdefghij", 400);
        hidden.SceneObject.SetActive(false);
        var group = panel.SceneObject.AddComponent<TextSizeGroup>();

        host.Step();
        Assert.Equal(0.5f, group.Share, 3);
        Assert.Equal(40, title.Layout.FontSize);
        Assert.Equal(20, line.Layout.FontSize);

        // Words of another language: the group settles on them from the next frame.
        line.Value = "abcde";
        host.Step();
        Assert.Equal(80, title.Layout.FontSize);
        Assert.Equal(40, line.Layout.FontSize);

        line.Value = "abcdefghijabcdefghij";
        host.Step();
        group.Enabled = false;
        host.Step();
        Assert.Equal(80, title.Layout.FontSize);
        Assert.Equal(10, line.Layout.FontSize);
    }
}
