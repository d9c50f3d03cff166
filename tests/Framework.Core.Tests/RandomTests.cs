/*
 * Checks both Range overloads by repeated draws, since the generator is not seeded here.
 */
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class RandomTests
{
    [Fact]
    public void IntegerDrawsCoverTheRangeWithoutItsUpperBound()
    {
        bool[] seen = new bool[3];
        // With three possible values, 2000 draws make missing one by chance practically
        // impossible. Equal bounds return that bound.
        for (int i = 0; i < 2000; i++)
        {
            int value = Random.Range(4, 7);
            Assert.InRange(value, 4, 6);
            seen[value - 4] = true;
        }

        Assert.All(seen, Assert.True);
        Assert.Equal(5, Random.Range(5, 5));
    }

    [Fact]
    public void FloatDrawsScaleAUnitDrawOntoTheRange()
    {
        for (int i = 0; i < 2000; i++)
        {
            float value = Random.Range(2f, 4f);
            Assert.True(value >= 2f && value < 4f, $"{value} is outside [2, 4)");
        }

        Assert.Equal(3f, Random.Range(3f, 3f));
    }
}
