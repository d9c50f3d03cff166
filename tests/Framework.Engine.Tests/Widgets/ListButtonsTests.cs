/*
 * Tests button lists built from one inactive item template. The constructor loads the template and
 * makes an empty grid, and xUnit makes a new instance per test, so no test sees another's buttons.
 * The tests drive a plain list, a single copied button and a list component made from template
 * text. Each presses the engine's button or calls the display methods, then reads the result from
 * the clicked items, the icons' active flags or the grid's children.
 */
using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Widgets;

public sealed class ListButtonsTests
{
    /// <summary>
    /// The root starts inactive, so a copy stays hidden until someone activates it. The two icon
    /// references name the child objects, which lets the tests find the icons by path.
    /// </summary>
    private const string c_buttonTemplate = """
        {
          "name": "ItemButton", "active": false,
          "components": [ { "type": "Button" }, { "type": "ItemButton", "button": { "ref": "" }, "imageLockedIcon": { "ref": "Locked" }, "imageSelectedIcon": { "ref": "Selected" } } ],
          "children": [ { "name": "Locked", "components": [ { "type": "Image" } ] }, { "name": "Selected", "components": [ { "type": "Image" } ] } ]
        }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the prefab and
    /// the grid are made.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly ItemButton m_prefab;
    private readonly GridLayoutGroup m_grid;

    public ListButtonsTests()
    {
        m_prefab = TemplateFixture.Build(c_buttonTemplate, typeof(ItemButton), typeof(Button), typeof(Image)).GetComponent<ItemButton>()!;
        m_grid = new SceneObject("Grid").AddComponent<GridLayoutGroup>();
    }

    [Fact]
    public void AListMakesAShownBoundButtonPerItemInTheGridAndReportsClicksWithTheItem()
    {
        var list = new Korvel.Framework.Widgets.ButtonsList<string, ItemButton>(m_prefab, m_grid);
        var clicked = new List<string>();

        list.Init(new[] { "sword", "shield", "bow" }, clicked.Add);
        // Buttons are looked up by their item, and the callback receives that item. Pressing out
        // of list order shows that the reported item comes from the button pressed and not from a
        // running position.
        list.GetButton("shield").EngineButton.Press();
        list.GetButton("bow").EngineButton.Press();

        Assert.Equal(new[] { "shield", "bow" }, clicked);
        Assert.Equal(3, m_grid.Transform.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            var button = m_grid.Transform.GetChild(i).SceneObject.GetComponent<ItemButton>()!;
            Assert.True(button.SceneObject.ActiveSelf);
            // Shown is set only in Refresh, so equality here means the list refreshed each button
            // after binding its item.
            Assert.Equal(button.item, button.Shown);
        }

        // The list activates its copies and leaves the template hidden. Looking up an item that
        // was not in the list throws instead of returning null.
        Assert.False(m_prefab.SceneObject.ActiveSelf);
        Assert.Throws<KeyNotFoundException>(() => list.GetButton("axe"));

        list.Destroy();
        // The lookup still answers after Destroy, but the press no longer reaches the callback, so
        // the count stays at the two earlier clicks.
        list.GetButton("sword").EngineButton.Press();
        Assert.Equal(2, clicked.Count);
    }

    [Fact]
    public void AButtonReportsTheItemBoundAtClickTimeAndShowsItsIcons()
    {
        ItemButton button = SceneObject.Instantiate(m_prefab);
        button.SceneObject.SetActive(true);
        var clicked = new List<string>();
        Action<string> callback = clicked.Add;
        button.Init("gold");
        button.AddButtonClickedListener(callback);
        button.AddButtonClickedListener(callback);
        // Rebinding after the listeners were added shows that the item is read at the press:
        // "gold" is never reported.
        button.Init("silver");

        // This press reaches both registrations and adds "silver" twice. The removal takes away
        // one, so the next press adds it once more, three in all.
        button.EngineButton.Press();
        button.RemoveButtonClickedListener(callback);
        button.EngineButton.Press();
        button.DisplayUnlocked(false);
        button.DisplaySelected(true);

        // A second add registers a second listener; the map keeps only the newer, so one stays.
        Assert.Equal(new[] { "silver", "silver", "silver" }, clicked);
        // Removing goes by the map entry, which the first removal used up, so this throws although
        // one listener is still attached.
        Assert.Throws<ArgumentException>(() => button.RemoveButtonClickedListener(callback));
        // The locked icon is the inverse of the unlocked flag, while the selected icon follows its
        // flag directly.
        Assert.True(button.Transform.Find("Locked")!.SceneObject.ActiveSelf);
        Assert.True(button.Transform.Find("Selected")!.SceneObject.ActiveSelf);
        button.DisplayUnlocked(true);
        button.DisplaySelected(false);
        Assert.False(button.Transform.Find("Locked")!.SceneObject.ActiveSelf);
        Assert.False(button.Transform.Find("Selected")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AListComponentForwardsIconsToTheItemsButtonAndIgnoresOthers()
    {
        SceneObject inventory = TemplateFixture.Build("""
            {
              "name": "Inventory",
              "components": [ { "type": "ItemList", "prefab": { "asset": "itembutton.prefab" }, "container": { "ref": "Grid" } } ],
              "children": [ { "name": "Grid", "components": [ { "type": "GridLayoutGroup" } ] } ]
            }
            """, new PrefabResolver(m_prefab), typeof(ItemList), typeof(GridLayoutGroup));
        var component = inventory.GetComponent<ItemList>()!;

        component.Init(new[] { "ring" }, static _ => { });
        component.DisplayUnlocked("ring", false);
        // No button is bound to "amulet". Unlike GetButton, the component's display methods must
        // pass over an unknown item without throwing.
        component.DisplaySelected("amulet", true);

        ItemButton ring = component.ButtonsList!.GetButton("ring");
        Assert.Equal("Grid", ring.Transform.Parent!.Name);
        Assert.True(ring.Transform.Find("Locked")!.SceneObject.ActiveSelf);
    }

    /// <summary>A concrete list button that shows its item's name.</summary>
    public sealed class ItemButton : Korvel.Framework.Button<string>
    {
        public string? Shown { get; private set; }

        public override void Refresh() => Shown = item;
    }

    /// <summary>
    /// Closes the generic component over concrete types, so that template text can name it as a
    /// component type.
    /// </summary>
    public sealed class ItemList : ButtonsListComponent<string, ItemButton>
    {
    }

    /// <summary>Hands the button template to any template that names it.</summary>
    private sealed class PrefabResolver(ItemButton prefab) : IAssetResolver
    {
        /// <summary>
        /// Answers only requests for a scene object, whatever the asset name, and gives null for
        /// other types.
        /// </summary>
        public object? Load(string name, Type type) => type == typeof(SceneObject) ? prefab.SceneObject : null;
    }
}
