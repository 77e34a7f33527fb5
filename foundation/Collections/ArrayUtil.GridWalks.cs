namespace Olvane.SharedCore;

public static partial class ArrayUtil
{
    /// <summary>
    /// Offers the start, the cells of the start row towards the end column, then the end column towards the
    /// end row, until <paramref name="func_"/> answers false. The end cell itself is not offered.
    /// </summary>
    public static void LinearTraverse_2D(int startX_, int startY_, int endX_, int endY_, Func<int, int, bool> func_)
    {
        if (!func_(startX_, startY_))
        {
            return;
        }
        var xStep = endX_ < startX_ ? -1 : 1;
        var yStep = endY_ < startY_ ? -1 : 1;
        // With a shared column the row is empty; stepping from the start would run around the whole int range.
        if (startX_ != endX_)
        {
            for (var x = startX_ + xStep; x != endX_; x += xStep)
            {
                if (!func_(x, startY_))
                {
                    return;
                }
            }
        }
        for (var y = startY_; y != endY_; y += yStep)
        {
            if (!func_(endX_, y))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Depth-first search over the four neighbours (left, right, lower y, higher y). An undecided verdict
    /// passes through a cell, true ends the search, false closes the cell. The caller closes cells it has seen.
    /// </summary>
    public static void DepthFirstSearch_2D(int x_, int y_, Func<int, int, bool?> validationFunc_, bool validateFirstStartingElement_ = true, int depthLimit_ = int.MaxValue)
    {
        if (validateFirstStartingElement_ && validationFunc_(x_, y_).HasValue)
        {
            return;
        }
        _DepthFirstSearch_2D(x_, y_, validationFunc_, 0, depthLimit_);
    }

    private struct DepthFrame
    {
        public int X;
        public int Y;
        public int Depth;
        public int Next;
    }

    // An explicit stack keeps the judging order of a recursive walk without tying its depth to the thread's stack.
    private static bool _DepthFirstSearch_2D(int x_, int y_, Func<int, int, bool?> validationFunc_, int currDepth_ = 0, int depthLimit_ = int.MaxValue)
    {
        var stack = new Stack<DepthFrame>();
        stack.Push(new DepthFrame { X = x_, Y = y_, Depth = currDepth_ });
        while (stack.Count > 0)
        {
            var frame = stack.Pop();
            if (frame.Depth >= depthLimit_ || frame.Next == 4)
            {
                continue;
            }
            var (nx, ny) = frame.Next switch
            {
                0 => (frame.X - 1, frame.Y),
                1 => (frame.X + 1, frame.Y),
                2 => (frame.X, frame.Y - 1),
                _ => (frame.X, frame.Y + 1),
            };
            frame.Next++;
            stack.Push(frame);
            var verdict = validationFunc_(nx, ny);
            if (verdict == true)
            {
                return true;
            }
            if (!verdict.HasValue)
            {
                stack.Push(new DepthFrame { X = nx, Y = ny, Depth = frame.Depth + 1 });
            }
        }
        return false;
    }

    public static void BreadthFirstSearch_2D(int x_, int y_, Func<int, int, bool?> validationFunc_, bool validateFirstStartingElement_ = true, int depthLimit_ = int.MaxValue) =>
        BreadthFirstSearch_2D(x_, y_, (x, y, _) => validationFunc_(x, y), validateFirstStartingElement_, depthLimit_);

    /// <summary>
    /// Breadth-first search over the four neighbours (higher x, higher y, lower x, lower y); the function also
    /// gets each cell's depth. Cells at the depth limit or beyond are not judged.
    /// </summary>
    public static void BreadthFirstSearch_2D(int x_, int y_, Func<int, int, int, bool?> validationFunc_, bool validateFirstStartingElement_ = true, int depthLimit_ = int.MaxValue)
    {
        if (validateFirstStartingElement_ && validationFunc_(x_, y_, 0).HasValue)
        {
            return;
        }
        var queue = new Queue<KeyTuple<int, int, int>>();
        EnqueueNeighbours(queue, x_, y_, 1);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (cell.Item3 >= depthLimit_)
            {
                continue;
            }
            var verdict = validationFunc_(cell.Item1, cell.Item2, cell.Item3);
            if (verdict == true)
            {
                return;
            }
            if (!verdict.HasValue)
            {
                EnqueueNeighbours(queue, cell.Item1, cell.Item2, cell.Item3 + 1);
            }
        }
    }

    private static void EnqueueNeighbours(Queue<KeyTuple<int, int, int>> queue, int x, int y, int depth)
    {
        queue.Enqueue(new KeyTuple<int, int, int>(x + 1, y, depth));
        queue.Enqueue(new KeyTuple<int, int, int>(x, y + 1, depth));
        queue.Enqueue(new KeyTuple<int, int, int>(x - 1, y, depth));
        queue.Enqueue(new KeyTuple<int, int, int>(x, y - 1, depth));
    }
}
