/*
 * Checks random traversal of lists and grids, shuffling and random picks, using RandomSource as
 * the shared source of draws. Seeding it just before a run makes the order repeatable, so runs
 * that are to be compared must each seed first. NestedTraverse and NestedGrid are recursive
 * models: given the same seed, the library must offer the same values in the same order. The
 * callback's return value steers a traversal, with false ending it early. Most tests also compare
 * the collection afterwards with its starting content, since swaps made on the way have to be
 * undone.
 */
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Foundation.Tests;

public class RandomTraverseTests
{
    // The nested form of the list traversal, kept here to show the flat one draws and offers the same.
    private static void NestedTraverse<T>(IList<T> list, int c, Func<T, bool> func)
    {
        // The last item is offered without a draw, so n items cost n - 1 draws. An empty list
        // never meets this condition, so callers pass at least one item.
        if (c == list.Count - 1)
        {
            func(list[c]);
            return;
        }
        // The upper bound is exclusive, so r runs from c to the last index. It may equal c, and
        // then the swap changes nothing.
        var r = RandomSource.Range(c, list.Count);
        (list[c], list[r]) = (list[r], list[c]);
        // A false result only stops the descent. The swap below still runs, and as the calls
        // unwind the swaps are undone last first, which brings back the starting order.
        if (func(list[c]))
        {
            NestedTraverse(list, c + 1, func);
        }
        (list[c], list[r]) = (list[r], list[c]);
    }

    /// <summary>
    /// Seeds, traverses the numbers 0 to count - 1 and returns them in the order offered, after
    /// asserting that the list itself is unchanged.
    /// </summary>
    private static List<int> Offered(Action<List<int>, Func<int, bool>> traverse, int seed, int count, int stopAt = int.MaxValue)
    {
        RandomSource.Seed(seed);
        var list = Enumerable.Range(0, count).ToList();
        var offered = new List<int>();
        traverse(list, v =>
        {
            offered.Add(v);
            // The count already includes the current value, so exactly stopAt values are recorded:
            // with stopAt 4 the callback answers true three times, then false.
            return offered.Count < stopAt;
        });
        Assert.Equal(Enumerable.Range(0, count), list);
        return offered;
    }

    [Theory]
    [InlineData(1, 6, int.MaxValue)]
    [InlineData(7, 9, 4)]
    [InlineData(11, 2, int.MaxValue)]
    [InlineData(12, 5, 1)]
    public void List_traversal_offers_each_item_once_restores_the_order_and_matches_the_nested_form(int seed, int count, int stopAt)
    {
        var flat = Offered((l, f) => ArrayUtil.RandomTraverse(l, f), seed, count, stopAt);
        var nested = Offered((l, f) => NestedTraverse(l, 0, f), seed, count, stopAt);
        Assert.Equal(nested, flat);
        // Distinct makes a repeated item fail the count. The four cases expect 6, 4, 2 and 1
        // values.
        Assert.Equal(Math.Min(count, stopAt), flat.Distinct().Count());
        Assert.Equal(flat, Offered((l, f) => ArrayUtil.RandomTraverse(l, f), seed, count, stopAt));
    }

    [Fact]
    public void Shuffle_with_one_seed_gives_one_order_and_keeps_every_item()
    {
        List<int> Shuffled(int seed)
        {
            RandomSource.Seed(seed);
            var list = Enumerable.Range(0, 20).ToList();
            ArrayUtil.RandomizeList(list);
            return list;
        }
        Assert.Equal(Shuffled(3), Shuffled(3));
        // A shuffle may by chance return the starting order, so this assertion depends on seed 3
        // producing a different one.
        Assert.NotEqual(Enumerable.Range(0, 20), Shuffled(3));
        Assert.Equal(Enumerable.Range(0, 20), Shuffled(3).Order());
        var one = new List<int> { 9 };
        ArrayUtil.RandomizeList(one);
        Assert.Equal([9], one);
    }

    [Fact]
    public void A_throwing_callback_leaves_the_list_and_grid_as_they_were()
    {
        RandomSource.Seed(5);
        var list = Enumerable.Range(0, 8).ToList();
        var offers = 0;
        Assert.Throws<InvalidDataException>(() => ArrayUtil.RandomTraverse(list, v =>
        {
            // Four offers have been accepted when the fifth throws, so a traversal that swaps in
            // place has moves to undo before the exception leaves it.
            if (++offers == 5)
            {
                throw new InvalidDataException();
            }
            return true;
        }));
        Assert.Equal(Enumerable.Range(0, 8), list);

        var grid = NumberedGrid(4, 3);
        offers = 0;
        // The first five offers return true and the sixth throws, halfway through the 12 cells.
        // The counter has to be zeroed above for that to hold.
        Assert.Throws<InvalidDataException>(() => ArrayUtil.RandomTraverse(grid, v => ++offers < 6 ? true : throw new InvalidDataException(), null, ArrayUtil.ArrayAlgorithmType.RecursiveSwap));
        Assert.Equal(NumberedGrid(4, 3), grid);
    }

    [Fact]
    public void Empty_inputs_offer_nothing()
    {
        var offered = 0;
        ArrayUtil.RandomTraverse(new List<int>(), v => { offered++; });
        foreach (var alg in new[] { ArrayUtil.ArrayAlgorithmType.Iterative, ArrayUtil.ArrayAlgorithmType.RecursiveSwap })
        {
            // A 0 by 3 array has no cells even though its second dimension is not zero.
            ArrayUtil.RandomTraverse(new int[0, 3], v => ++offered > 0, null, alg);
        }
        // The cast selects the grid overload, where null counts as an empty grid.
        ArrayUtil.RandomTraverse((int[,])null!, v => ++offered > 0);
        Assert.Equal(0, offered);
    }

    private static int[,] NumberedGrid(int w, int h)
    {
        var g = new int[w, h];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                // Values are unique and equal the flat index used by NestedGrid: in a 4 by 3 grid,
                // cell (1, 2) holds 1 + 2 * 4 = 9.
                g[x, y] = x + (y * w);
            }
        }
        return g;
    }

    [Theory]
    [InlineData(ArrayUtil.ArrayAlgorithmType.Iterative)]
    [InlineData(ArrayUtil.ArrayAlgorithmType.RecursiveSwap)]
    public void Grid_traversal_with_a_modifier_leaves_each_cell_modified_in_place(ArrayUtil.ArrayAlgorithmType alg)
    {
        RandomSource.Seed(21);
        var grid = NumberedGrid(5, 4);
        var offered = new List<int>();
        ArrayUtil.RandomTraverse(grid, v => { offered.Add(v); return true; }, v => v + 1, alg);
        // The grid starts with 0 to 19 but 1 to 20 are offered, so the modifier runs first and the
        // callback receives its result.
        Assert.Equal(Enumerable.Range(1, 20), offered.Order());
        var expected = NumberedGrid(5, 4);
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                Assert.Equal(expected[x, y] + 1, grid[x, y]);
            }
        }
    }

    [Fact]
    public void Grid_traversal_orders_repeat_with_the_seed_and_an_unknown_algorithm_does_nothing()
    {
        List<int> Run(ArrayUtil.ArrayAlgorithmType alg)
        {
            RandomSource.Seed(8);
            var list = new List<int>();
            ArrayUtil.RandomTraverse(NumberedGrid(3, 3), v => { list.Add(v); return list.Count < 5; }, null, alg);
            return list;
        }
        Assert.Equal(Run(ArrayUtil.ArrayAlgorithmType.RecursiveSwap), Run(ArrayUtil.ArrayAlgorithmType.RecursiveSwap));
        Assert.Equal(5, Run(ArrayUtil.ArrayAlgorithmType.Iterative).Distinct().Count());
        // An enum variable can hold a number that has no named member; such a value must lead to
        // no offers and no exception.
        Assert.Empty(Run((ArrayUtil.ArrayAlgorithmType)2));
    }

    // The nested form of the swap traversal of a grid.
    private static void NestedGrid(int[,] g, int c, int end, Func<int, bool> func)
    {
        // Cells are addressed by one flat index: x is c % w and y is c / w, so with w = 4 index 9
        // is cell (1, 2).
        var w = g.GetLength(0);
        if (c == end)
        {
            func(g[c % w, c / w]);
            return;
        }
        // The argument end is the last valid index, not a count, hence the + 1. At c = 0 and end =
        // 11 the draw covers all 12 cells.
        var r = RandomSource.Range(0, end - c + 1) + c;
        (g[c % w, c / w], g[r % w, r / w]) = (g[r % w, r / w], g[c % w, c / w]);
        if (func(g[c % w, c / w]))
        {
            NestedGrid(g, c + 1, end, func);
        }
        (g[c % w, c / w], g[r % w, r / w]) = (g[r % w, r / w], g[c % w, c / w]);
    }

    [Theory]
    [InlineData(4, int.MaxValue)]
    [InlineData(9, 7)]
    public void Swap_traversal_of_a_grid_draws_and_offers_as_the_nested_form(int seed, int stopAt)
    {
        List<int> Run(Action<int[,], Func<int, bool>> traverse)
        {
            RandomSource.Seed(seed);
            var grid = NumberedGrid(4, 3);
            var offered = new List<int>();
            traverse(grid, v => { offered.Add(v); return offered.Count < stopAt; });
            Assert.Equal(NumberedGrid(4, 3), grid);
            return offered;
        }
        var flat = Run((g, f) => ArrayUtil.RandomTraverse(g, f, null, ArrayUtil.ArrayAlgorithmType.RecursiveSwap));
        // 11 is the last flat index of the 4 by 3 grid.
        Assert.Equal(Run((g, f) => NestedGrid(g, 0, 11, f)), flat);
        Assert.Equal(Math.Min(12, stopAt), flat.Distinct().Count());
    }

    [Fact]
    public void A_large_grid_is_swap_traversed_without_nesting()
    {
        // With a million cells, one nested call per cell would exhaust the stack.
        var grid = new int[1000, 1000];
        var offered = 0;
        ArrayUtil.RandomTraverse(grid, v => ++offered > 0, v => v + 1, ArrayUtil.ArrayAlgorithmType.RecursiveSwap);
        Assert.Equal(1_000_000, offered);
        // The cell started at 0, so 1 shows the modifier was applied to it exactly once.
        Assert.Equal(1, grid[999, 999]);
        var list = new List<int>(new int[200_000]);
        offered = 0;
        ArrayUtil.RandomTraverse(list, v => { offered++; });
        Assert.Equal(200_000, offered);
    }

    [Fact]
    public void Picks_are_uniform_distinct_and_leave_the_source_alone()
    {
        RandomSource.Seed(99);
        var two = new List<string> { "a", "b" };
        var a = 0;
        for (var i = 0; i < 2000; i++)
        {
            a += RandomUtil.PickRandom(two) == "a" ? 1 : 0;
        }
        // About 1000 hits are expected with a standard deviation near 22, so the band of 150
        // either way is wide enough for a fair pick.
        Assert.InRange(a, 850, 1150);
        Assert.Equal("x", RandomUtil.PickRandom(new List<string> { "x" }));
        Assert.Null(RandomUtil.PickRandom(new List<string>()));
        Assert.Throws<ArgumentNullException>(() => RandomUtil.PickRandom<int>(null!));

        var five = new List<int> { 10, 20, 30, 40, 50 };
        var three = RandomUtil.PickRandom(five, 3);
        Assert.Equal(3, three.Distinct().Count());
        Assert.All(three, v => Assert.Contains(v, five));
        Assert.Equal([10, 20, 30, 40, 50], five);
        // Asking for the full count returns the items in list order. Asking for more, as with 7 of
        // 5 below, is no error and gives a separate list.
        Assert.Equal(five, RandomUtil.PickRandom(five, 5));
        Assert.NotSame(five, RandomUtil.PickRandom(five, 7));
        Assert.Empty(RandomUtil.PickRandom(five, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomUtil.PickRandom(five, -1));
    }
}
