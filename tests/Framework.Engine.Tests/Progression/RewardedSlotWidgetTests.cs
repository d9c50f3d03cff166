/*
 * Checks the rewarded slot widgets as built from a template: clicks travel from a slot's Button to
 * the callback given to the row, and state changes travel from the row to the containers of one
 * slot. The template is assembled by text replacement from one slot pattern used twice, as A and
 * as B. Init must come before the presses, since it supplies the callback.
 */
using System.Collections.Generic;
using Engine;
using Framework.Engine.Tests.Widgets;
using Korvel.Framework;
using Xunit;
using SlotState = Korvel.Framework.RewardedSlotProgress.State;

namespace Framework.Engine.Tests.Progression;

public sealed class RewardedSlotWidgetTests
{
    /// <summary>
    /// SLOT is a placeholder for the object's name and occurs in the references too, so both change
    /// together. Replace is case-sensitive, which leaves the type name "UIRewardedSlot" untouched.
    /// </summary>
    private const string c_slot = """
        { "name": "SLOT", "components": [ { "type": "Button" }, { "type": "UIRewardedSlot", "button": { "ref": "SLOT" },
            "containerEmpty": { "ref": "SLOT/Empty" }, "containerLocked": { "ref": "SLOT/Locked" },
            "containerUnlocking": { "ref": "SLOT/Unlocking" }, "containerReadyToOpen": { "ref": "SLOT/Ready" },
            "textUnlockTimeRemaining": { "ref": "SLOT/Unlocking/Left" } } ],
          "children": [ { "name": "Empty" }, { "name": "Locked" },
                        { "name": "Unlocking", "children": [ { "name": "Left", "components": [ { "type": "Text" } ] } ] }, { "name": "Ready" } ] }
        """;

    /// <summary>
    /// The order of rewardedSlots decides the index a click reports: A is 0 and B is 1.
    /// </summary>
    private const string c_row = """
        { "name": "Row", "components": [ { "type": "UIRewardedSlots", "rewardedSlots": [ { "ref": "A" }, { "ref": "B" } ] } ],
          "children": [ A_SLOT, B_SLOT ] }
        """;

    [Fact]
    public void AClickOnABoxReportsItsIndexAndEachStateShowsItsOwnContainer()
    {
        var host = new HeadlessHost();
        // SLOT is filled in before the pattern goes into the row, so each copy already refers to
        // its own children.
        string template = c_row.Replace("A_SLOT", c_slot.Replace("SLOT", "A")).Replace("B_SLOT", c_slot.Replace("SLOT", "B"));
        SceneObject row = TemplateFixture.Build(template, typeof(UIRewardedSlots), typeof(UIRewardedSlot), typeof(Button), typeof(Text));
        var slots = row.GetComponent<UIRewardedSlots>()!;
        var clicked = new List<int>();

        slots.Init(clicked.Add);
        // B is pressed before A, so the expected 1, 0 shows that the index comes from the slot and
        // not from the order of clicks.
        row.Transform.Find("B")!.SceneObject.GetComponent<Button>()!.Press();
        row.Transform.Find("A")!.SceneObject.GetComponent<Button>()!.Press();
        slots.GetSlot(1).RefreshState(SlotState.Unlocking);
        slots.GetSlot(1).RefreshUnlockTimeRemaining("5m");

        Assert.Equal(new[] { 1, 0 }, clicked);
        SceneObject b = row.Transform.Find("B")!.SceneObject;
        // The four flags are checked together because showing one container must also hide the
        // other three.
        Assert.Equal(new[] { false, false, true, false }, System.Array.ConvertAll(new[] { "Empty", "Locked", "Unlocking", "Ready" }, name => b.Transform.Find(name)!.SceneObject.ActiveSelf));
        Assert.Equal("5m", b.Transform.Find("Unlocking/Left")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.NotNull(host);
    }
}
