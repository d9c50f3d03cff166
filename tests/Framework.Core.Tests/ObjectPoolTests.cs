/*
 * Checks that a fixed-size pool hands out its clones, takes them back and ignores instances it has
 * not handed out. CoinStrategy does the cloning and records each result, and its spawn hooks
 * switch a coin's visibility, so the tests can see what the pool did. The clones are made when the
 * pool is constructed, so the strategy must be set up before that.
 */
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class ObjectPoolTests
{
    private sealed class Coin : ObjectPoolInstance
    {
        public int resets;
        public bool visible;

        public void Reset() => resets++;
    }

    private sealed class CoinStrategy : ObjectPoolStrategy
    {
        public readonly List<Coin> clones = new List<Coin>();
        /// <summary>
        /// Zero means that no clone fails; 2 makes the second, fourth and so on come back as null.
        /// </summary>
        public int failEvery;

        public ObjectPoolInstance? Clone(ObjectPoolInstance original)
        {
            if (failEvery > 0 && (clones.Count + 1) % failEvery == 0)
            {
                // The failed attempt is recorded too, because the count drives the rule above;
                // without it, every later clone would fail as well.
                clones.Add(null!);
                return null;
            }
            Coin coin = new Coin();
            clones.Add(coin);
            return coin;
        }

        public void HandleSpawn(ObjectPoolInstance instance) => ((Coin)instance).visible = true;

        public void HandleUnspawn(ObjectPoolInstance instance) => ((Coin)instance).visible = false;
    }

    /// <summary>
    /// xUnit creates the test class anew for each test, so the clone list starts empty.
    /// </summary>
    private readonly CoinStrategy m_strategy = new CoinStrategy();

    [Fact]
    public void APoolOfThreeHandsOutItsThreeClonesLastInFirstOutThenNothing()
    {
        ObjectPool pool = new ObjectPool(new Coin(), 3, m_strategy);

        ObjectPoolInstance?[] spawned = { pool.Spawn(), pool.Spawn(), pool.Spawn() };

        Assert.Equal(new[] { m_strategy.clones[2], m_strategy.clones[1], m_strategy.clones[0] }, spawned);
        Assert.All(m_strategy.clones, coin => Assert.True(coin.visible));
        Assert.Null(pool.Spawn());
        // The fourth Spawn returned null without making another clone.
        Assert.Equal(3, m_strategy.clones.Count);
    }

    [Fact]
    public void AnUnspawnedInstanceIsResetHiddenAndHandedOutAgainOnce()
    {
        ObjectPool pool = new ObjectPool(new Coin(), 3, m_strategy);
        for (int i = 0; i < 3; i++)
        {
            pool.Spawn();
        }
        Coin coin = m_strategy.clones[1];

        pool.Unspawn(coin);
        // Were the second return accepted, the coin would be in the pool twice and could go to two
        // users at once.
        pool.Unspawn(coin);

        Assert.Equal(1, coin.resets);
        Assert.False(coin.visible);
        Assert.Same(coin, pool.Spawn());
        Assert.True(coin.visible);
        Assert.Null(pool.Spawn());
    }

    [Fact]
    public void InstancesNotInUseAreIgnored()
    {
        ObjectPool pool = new ObjectPool(new Coin(), 1, m_strategy);
        // Starts visible, so an unspawn wrongly applied to it would be noticed.
        Coin stranger = new Coin { visible = true };

        pool.Unspawn(stranger);
        pool.Unspawn(m_strategy.clones[0]);

        Assert.Equal((0, true), (stranger.resets, stranger.visible));
        Assert.Equal(0, m_strategy.clones[0].resets);
        Assert.NotNull(pool.Spawn());
        // Had either return been accepted, a second instance would be available here.
        Assert.Null(pool.Spawn());
    }

    [Fact]
    public void ClonesThatComeBackEmptyAreSkipped()
    {
        // Of four attempts the second and fourth fail, leaving two usable coins.
        m_strategy.failEvery = 2;
        ObjectPool pool = new ObjectPool(new Coin(), 4, m_strategy);

        Assert.NotNull(pool.Spawn());
        Assert.NotNull(pool.Spawn());
        Assert.Null(pool.Spawn());
    }
}
