/*
 * Opens the store with the shipped catalogue and checks that a player can find and reach the
 * chests. One test scrolls by wheel or drag until the wooden chest can be clicked, then buys it.
 * The other jumps between the two ends of the list to check the fade that hints at more below.
 * Both find the list and the fade as children of the store screen.
 */
using System;
using System.Numerics;
using Engine;
using Korvel.Framework;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Store;

/// <summary>The shipped catalogue's list: the chests show on the first screen and can be reached by the wheel or a drag.</summary>
[Collection(GamePacksCollection.Name)]
public sealed class StoreScrollTests
{
    private const string c_chest = "chest_wooden/Buy";
    private static readonly Vector2 s_middle = new(Scene.ReferenceWidth / 2f, Scene.ReferenceHeight / 2f);

    private readonly GamePacks m_packs;

    public StoreScrollTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// Makes one scroll step. Any word but "wheel" drags, moving the pointer 300 units upwards
    /// through the middle of the screen.
    /// </summary>
    private static void Scroll(StoreRun store, string how)
    {
        if (how == "wheel")
        {
            store.Host.Scroll(s_middle, -1f);
        }
        else
        {
            // Pushing the list up shows what lies below.
            store.Host.Drag(s_middle - new Vector2(0f, 150f), s_middle + new Vector2(0f, 150f));
        }
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    public void TheChestsHeaderShowsAtFirstAndItsTilesComeIntoReachByScrolling(string how)
    {
        using var store = new StoreRun(m_packs, smallCatalogue: false);
        // The chest is bought at the end, so the balance is raised first.
        store.Inventory.Add(InventoryType.Coins, 5000);
        store.Host.Step();
        ScrollRect scroll = store.Screen.SceneObject.GetComponentInChildren<ScrollRect>()!;
        // A scroll list without a viewport of its own is measured by its own rectangle.
        Rect view = (scroll.Viewport ?? scroll.Transform).WorldRect;
        UIStoreSection chests = store.Screen.storeSections[2];
        Assert.Equal("Chests", chests.header);
        Transform header = chests.Transform.Find("Header")!;
        Assert.True(view.Contains(header.WorldRect.Center), $"the chests' header {header.WorldRect} lies outside the first screen {view}");
        // The button must be out of reach at the start, or the loop below would end at once and
        // prove nothing about scrolling.
        Assert.Null(store.Host.Scene.Pointer.FindClickable(c_chest));

        UIScrollEdgeFade fade = store.Screen.SceneObject.GetComponentInChildren<UIScrollEdgeFade>()!;
        Assert.Equal(1f, fade.strength);

        int steps = 0;
        while (store.Host.Scene.Pointer.FindClickable(c_chest) is null)
        {
            // Counts before scrolling, so eight steps are allowed and a ninth fails the test
            // instead of looping forever.
            Assert.True(++steps <= 8, $"{how}: the wooden chest is out of reach after 8 steps");
            Scroll(store, how);
            // Half a second lets the list move on after the input before the button is looked for
            // again.
            store.Host.RunFor(0.5f);
        }

        store.Host.Click(c_chest);
        Assert.IsType<GameStateItemReveal>(store.Top);
        Assert.Empty(store.Run.Problems);
    }

    /// <summary>
    /// Position 0 is the end of the list and 1 its top. The fade must vanish at the end, in both
    /// its strength and its image's alpha, and come back at the top.
    /// </summary>
    [Fact]
    public void TheEdgeFadeGoesOnceTheListsEndIsInView()
    {
        using var store = new StoreRun(m_packs, smallCatalogue: false);
        ScrollRect scroll = store.Screen.SceneObject.GetComponentInChildren<ScrollRect>()!;
        UIScrollEdgeFade fade = store.Screen.SceneObject.GetComponentInChildren<UIScrollEdgeFade>()!;
        scroll.VerticalNormalizedPosition = 0f;
        store.Host.Step();
        Assert.Equal(0f, fade.strength);
        Assert.Equal(0f, fade.SceneObject.GetComponent<Image>()!.Color.A);
        scroll.VerticalNormalizedPosition = 1f;
        store.Host.Step();
        Assert.Equal(1f, fade.strength);
    }
}
