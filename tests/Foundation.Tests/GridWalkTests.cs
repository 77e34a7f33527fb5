/*
 * Checks the three grid walkers of ArrayUtil by recording the cells they hand to a callback. The
 * straight walk asks a yes or no question per cell, while the two searches take a three-way
 * verdict: true ends the search, false closes the cell, and null continues into its neighbours.
 * The searches keep no record of visited cells, so a callback that wants each cell once has to
 * track them itself. The expected lists therefore pin both the neighbour order and the depth
 * limits.
 */
using Olvane.SharedCore;

namespace Velta.Foundation.Tests;

public class GridWalkTests
{
    private static string Walk(int sx, int sy, int ex, int ey, int stopAfter = int.MaxValue)
    {
        var cells = new List<string>();
        ArrayUtil.LinearTraverse_2D(sx, sy, ex, ey, (x, y) =>
        {
            cells.Add(x + "," + y);
            // The cell is added before the answer is given, so the one that stops the walk is part
            // of the result.
            return cells.Count < stopAfter;
        });
        return string.Join(" ", cells);
    }

    /// <summary>
    /// From (0,0) to (3,2) the walk runs along the row to x = 3, then up the column, leaving out
    /// (3,2). The start is offered even when it is also the end, and a purely vertical walk offers
    /// it twice.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 2, "0,0 1,0 2,0 3,0 3,1")]
    [InlineData(2, 5, 2, 3, "2,5 2,5 2,4")]
    [InlineData(4, 4, 4, 4, "4,4")]
    [InlineData(3, 1, 0, 1, "3,1 2,1 1,1")]
    [InlineData(-1, -1, -3, 1, "-1,-1 -2,-1 -3,-1 -3,0")]
    public void Straight_walk_offers_the_row_then_the_column_but_not_the_end(int sx, int sy, int ex, int ey, string expected)
    {
        Assert.Equal(expected, Walk(sx, sy, ex, ey));
    }

    [Fact]
    public void Straight_walk_stops_at_the_first_false_answer()
    {
        Assert.Equal("0,0", Walk(0, 0, 3, 2, stopAfter: 1));
        Assert.Equal("0,0 1,0 2,0 3,0", Walk(0, 0, 3, 2, stopAfter: 4));
    }

    [Fact]
    public void Depth_first_judges_left_right_lower_higher_and_respects_the_depth_limit()
    {
        var judged = new List<(int, int)>();
        // The false argument leaves the start unjudged. Limit 1 covers the direct neighbours, and
        // limit 0 covers nothing.
        ArrayUtil.DepthFirstSearch_2D(5, 5, (x, y) => { judged.Add((x, y)); return null; }, false, 1);
        Assert.Equal([(4, 5), (6, 5), (5, 4), (5, 6)], judged);

        judged.Clear();
        ArrayUtil.DepthFirstSearch_2D(5, 5, (x, y) => { judged.Add((x, y)); return null; }, false, 0);
        Assert.Empty(judged);
    }

    [Fact]
    public void Depth_first_order_on_a_small_grid_follows_the_first_open_branch_to_its_end()
    {
        // A 3x2 grid, cells closed once seen; the start (0,0) is seen from the outset.
        var seen = new HashSet<(int, int)> { (0, 0) };
        var order = new List<(int, int)>();
        ArrayUtil.DepthFirstSearch_2D(0, 0, (x, y) =>
        {
            // The bounds tests come before Add, so cells outside the grid never enter the set.
            if (x < 0 || y < 0 || x > 2 || y > 1 || !seen.Add((x, y)))
            {
                return false;
            }
            order.Add((x, y));
            return null;
        }, false);
        // From (2,0) only the higher neighbour is open; from (2,1) the left one is tried first,
        // which leads back along the upper row.
        Assert.Equal([(1, 0), (2, 0), (2, 1), (1, 1), (0, 1)], order);
    }

    [Fact]
    public void Breadth_first_judges_by_depth_in_its_neighbour_order()
    {
        var judged = new List<(int, int, int)>();
        // The limit counts differently from the depth-first one: 1 judges nothing, and 2 is needed
        // to reach the neighbours.
        ArrayUtil.BreadthFirstSearch_2D(0, 0, (x, y, d) => { judged.Add((x, y, d)); return null; }, false, 1);
        Assert.Empty(judged);
        ArrayUtil.BreadthFirstSearch_2D(0, 0, (x, y, d) => { judged.Add((x, y, d)); return null; }, false, 2);
        Assert.Equal([(1, 0, 1), (0, 1, 1), (-1, 0, 1), (0, -1, 1)], judged);

        judged.Clear();
        ArrayUtil.BreadthFirstSearch_2D(0, 0, (x, y, d) => { judged.Add((x, y, d)); return null; }, false, 3);
        // The four neighbours each offer four cells, repeats and the start included, since nothing
        // is closed here.
        Assert.Equal(4 + 16, judged.Count);
        Assert.Equal((2, 0, 2), judged[4]);
    }

    [Fact]
    public void A_true_verdict_stops_either_search_and_a_decided_start_ends_it_at_once()
    {
        var count = 0;
        ArrayUtil.DepthFirstSearch_2D(0, 0, (x, y) => ++count == 3 ? true : null);
        Assert.Equal(3, count);
        count = 0;
        ArrayUtil.BreadthFirstSearch_2D(0, 0, (x, y) => ++count == 3 ? true : null);
        Assert.Equal(3, count);

        foreach (var startVerdict in new bool?[] { true, false })
        {
            count = 0;
            // A true or false verdict on the start means its neighbours are never judged, hence a
            // count of exactly 1.
            ArrayUtil.DepthFirstSearch_2D(0, 0, (x, y) => { count++; return x == 0 && y == 0 ? startVerdict : false; });
            Assert.Equal(1, count);
            count = 0;
            ArrayUtil.BreadthFirstSearch_2D(0, 0, (x, y, d) => { count++; return d == 0 ? startVerdict : false; });
            Assert.Equal(1, count);
        }

        var starts = 0;
        ArrayUtil.DepthFirstSearch_2D(0, 0, (x, y) => { starts += x == 0 && y == 0 ? 1 : 0; return false; }, false);
        Assert.Equal(0, starts);
    }

    [Fact]
    public void A_1000_by_1000_open_grid_is_walked_depth_first_without_running_out_of_stack()
    {
        // An open grid allows a path close to a million cells long, so a search that recursed once
        // per step would overflow the thread's stack and bring down the test process.
        const int size = 1000;
        var seen = new bool[size, size];
        // The start is not judged when the last argument is false, so it is marked and counted
        // here by hand.
        seen[0, 0] = true;
        var visited = 1;
        ArrayUtil.DepthFirstSearch_2D(0, 0, (x, y) =>
        {
            // The range checks must precede the array read, which would otherwise throw at the
            // border.
            if (x < 0 || y < 0 || x >= size || y >= size || seen[x, y])
            {
                return false;
            }
            seen[x, y] = true;
            visited++;
            return null;
        }, false);
        Assert.Equal(size * size, visited);
    }
}
