using System.Buffers;
using Velta.Engine;

namespace Olvane.SharedCore;

public static partial class ArrayUtil
{
    /// <summary>How a grid is walked in random order.</summary>
    public enum ArrayAlgorithmType
    {
        Iterative = 0,
        RecursiveSwap = 1,
    }

    /// <summary>Shuffles the list in place; every order is equally likely.</summary>
    public static void RandomizeList<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = RandomSource.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void RandomTraverse<T>(IList<T> list_, Action<T> func_) =>
        RandomTraverse(list_, v =>
        {
            func_(v);
            return true;
        });

    /// <summary>
    /// Offers every item once, in random order, until <paramref name="func_"/> answers false. The list is
    /// permuted while this runs and is back in its own order afterwards, also when the function throws.
    /// </summary>
    public static void RandomTraverse<T>(IList<T> list_, Func<T, bool> func_) => _RandomTraverseFunctional(list_, 0, func_);

    private static bool _DefaultFunc_RandomTraverseIterationFunc<T>(T val_) => true;

    /// <summary>
    /// Offers every cell's value once, in random order, until <paramref name="func_"/> answers false. With
    /// <paramref name="modFunc_"/> each visited cell first takes the modified value, which the function then gets.
    /// </summary>
    public static void RandomTraverse<T>(T[,] array_, Func<T, bool>? func_, Func<T, T>? modFunc_ = null, ArrayAlgorithmType algType_ = ArrayAlgorithmType.Iterative)
    {
        func_ ??= _DefaultFunc_RandomTraverseIterationFunc;
        if (array_ is null)
        {
            return;
        }
        _RandomTraverse(array_, func_, modFunc_, algType_);
    }

    // Each level's swap partner is remembered so the swaps are undone in reverse order; no nesting per item.
    private static void _RandomTraverseFunctional<T>(IList<T> list_, int curr_, Func<T, bool> func_)
    {
        var count = list_.Count;
        if (curr_ >= count)
        {
            return;
        }
        var partners = ArrayPool<int>.Shared.Rent(count - curr_);
        var open = 0;
        try
        {
            for (var c = curr_; ; c++)
            {
                if (c == count - 1)
                {
                    func_(list_[c]);
                    return;
                }
                var r = RandomSource.Range(c, count);
                (list_[c], list_[r]) = (list_[r], list_[c]);
                partners[open++] = r;
                if (!func_(list_[c]))
                {
                    return;
                }
            }
        }
        finally
        {
            while (open > 0)
            {
                open--;
                var c = curr_ + open;
                var r = partners[open];
                (list_[c], list_[r]) = (list_[r], list_[c]);
            }
            ArrayPool<int>.Shared.Return(partners);
        }
    }

    private static void _RandomTraverse<T>(T[,] array_, Func<T, bool> func_, Func<T, T>? modificationFunc_ = null, ArrayAlgorithmType algType_ = ArrayAlgorithmType.Iterative)
    {
        bool Visit(int x, int y)
        {
            if (modificationFunc_ is null)
            {
                return func_(array_[x, y]);
            }
            var v = modificationFunc_(array_[x, y]);
            array_[x, y] = v;
            return func_(v);
        }

        switch (algType_)
        {
            case ArrayAlgorithmType.Iterative:
                _Random2DArrayTraverse_Alloc(Visit, array_);
                break;
            case ArrayAlgorithmType.RecursiveSwap:
                if (array_.Length > 0)
                {
                    _Random2DArrayTraverse_Recurse(Visit, array_, 0, 0, array_.GetLength(0) - 1, array_.GetLength(1) - 1, modificationFunc_);
                }
                break;
        }
    }

    private static void _Random2DArrayTraverse_Alloc<T>(Func<int, int, bool> func_, T[,] array_)
    {
        var width = array_.GetLength(0);
        var cells = new int[array_.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = i;
        }
        RandomizeList(cells);
        for (var i = cells.Length - 1; i >= 0; i--)
        {
            if (!func_(cells[i] % width, cells[i] / width))
            {
                return;
            }
        }
    }

    // Swaps each cell with a random later one and visits it; the swaps are undone in reverse order, so every
    // value ends in its own cell. The partners are kept in a pooled array instead of one call per cell.
    // The modification is only handed on: the visit function already applies it.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "Handed on; the visit function applies it.")]
    private static void _Random2DArrayTraverse_Recurse<T>(Func<int, int, bool> func_, T[,] array_, int xCurr_, int yCurr_, int xEnd_, int yEnd_, Func<T, T>? modifyFunc_ = null)
    {
        var width = array_.GetLength(0);
        var start = xCurr_ + yCurr_ * width;
        var end = xEnd_ + yEnd_ * width;
        if (end < start)
        {
            return;
        }
        var partners = ArrayPool<int>.Shared.Rent(end - start + 1);
        var open = 0;
        try
        {
            for (var c = start; ; c++)
            {
                int x = c % width, y = c / width;
                if (c == end)
                {
                    func_(x, y);
                    return;
                }
                var r = RandomSource.Range(0, end - c + 1) + c;
                int rx = r % width, ry = r / width;
                (array_[x, y], array_[rx, ry]) = (array_[rx, ry], array_[x, y]);
                partners[open++] = r;
                if (!func_(x, y))
                {
                    return;
                }
            }
        }
        finally
        {
            while (open > 0)
            {
                open--;
                var c = start + open;
                var r = partners[open];
                int x = c % width, y = c / width, rx = r % width, ry = r / width;
                (array_[x, y], array_[rx, ry]) = (array_[rx, ry], array_[x, y]);
            }
            ArrayPool<int>.Shared.Return(partners);
        }
    }
}
