/*
 * Checks how InventoryManager reads and changes amounts by id, and what it reports after each
 * change. The constructor gives the manager an empty item list and m_data, so tests can seed or
 * inspect the map behind it, and records change events in m_events. Amounts work for ids that the
 * item list does not contain.
 */
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Economy;

public sealed class InventoryManagerTests
{
    private readonly InventoryUserData m_data = new();
    private readonly List<(string Id, int Delta, int Total)> m_events = new();
    private readonly InventoryManager m_inventory;

    public InventoryManagerTests()
    {
        m_inventory = new InventoryManager(new List<InventoryItemConfig>(), m_data);
        m_inventory.OnInventoryItemChangedEvent += (id, delta, total) => m_events.Add((id, delta, total));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    public void AnIdNeverAddedReadsAsZero(int asked, bool enough)
    {
        Assert.Equal(0, m_inventory.GetAmount("Gems"));
        Assert.Equal(enough, m_inventory.HasEnough("Gems", asked));
        // Reading an unknown id must not create an entry for it.
        Assert.Empty(m_data.inventory);
    }

    [Fact]
    public void AddAndRemoveReportTheChangeAndTheNewTotalAfterTheMapChanged()
    {
        m_data.inventory["Coins"] = 20;
        int seenInHandler = -1;
        // Reads back through the manager inside the event, so it sees 70 only if the map is
        // updated before the event is raised.
        m_inventory.OnInventoryItemChangedEvent += (id, _, _) => seenInHandler = m_inventory.GetAmount(id);

        m_inventory.Add("Coins", 50);
        Assert.Equal(70, seenInHandler);
        m_inventory.Remove("Coins", 30);

        Assert.Equal(new[] { ("Coins", 50, 70), ("Coins", -30, 40) }, m_events);
        Assert.Equal(40, m_data.inventory["Coins"]);
    }

    [Fact]
    public void RemovingAnIdWithoutEntryChangesNothingAndRaisesNothing()
    {
        // Unlike Add, Remove does not create an entry, so the missing id does not start at -5.
        m_inventory.Remove("Gold", 5);

        Assert.Empty(m_events);
        Assert.False(m_data.inventory.ContainsKey("Gold"));
    }

    [Fact]
    public void AddingZeroCreatesTheEntryAndNegativeAmountsAreNotClamped()
    {
        m_inventory.Add("Credits", 0);
        m_inventory.Add("Credits", -7);
        m_inventory.Remove("Credits", 3);

        Assert.Equal(new[] { ("Credits", 0, 0), ("Credits", -7, -7), ("Credits", -3, -10) }, m_events);
        Assert.Equal(-10, m_inventory.GetAmount("Credits"));
        // A balance of -10 does not cover even 0, while a missing id reads as 0 and does.
        Assert.False(m_inventory.HasEnough("Credits", 0));
    }

    [Fact]
    public void ABalanceStopsAtTheLargestWholeNumberInsteadOfWrapping()
    {
        m_data.inventory["Coins"] = int.MaxValue - 10;

        m_inventory.Add("Coins", 1_000_000);

        Assert.Equal(int.MaxValue, m_inventory.GetAmount("Coins"));
        // The event carries the requested change, not the applied one: only 10 fitted, yet the
        // delta reads 1,000,000.
        Assert.Equal(("Coins", 1_000_000, int.MaxValue), m_events[^1]);
    }

    [Fact]
    public void IdsAreExactAndCaseSensitive()
    {
        m_inventory.Add("Coins", 5);

        Assert.Equal(0, m_inventory.GetAmount("coins"));
        Assert.Equal(5, m_inventory.GetAmount("Coins"));
    }

    [Fact]
    public void WithoutSubscribersRaisingIsSafeAndTheItemListIsTheOneGiven()
    {
        var items = new List<InventoryItemConfig> { new("Coins") };
        var inventory = new InventoryManager(items, new InventoryUserData());

        inventory.Add("Coins", 1);
        inventory.Remove("Coins", 1);

        Assert.Same(items, inventory.GetItems());
    }
}
