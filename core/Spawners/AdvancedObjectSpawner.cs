/*
 * Spawns copies of template objects beneath itself and lays them out as a grid. Start and the
 * public spawn, despawn and element getter methods go through Init, which runs its body once,
 * picks pooling or plain instantiation and may spawn straight away. Spawning appends hosts to the
 * _children list; _RefreshChildren then computes placements, writes them to the transforms and
 * orders the siblings. List position decides a copy's cell, so layouts, getters and sorting share
 * one index formula. Assigning new settings moves nothing until a spawn or _RefreshChildren runs.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

public enum AdvancedObjectHierarchySortSetting
{
    Normal = 0,
    Reverse_Column = 1,
    Reverse_Row = 2,
    Reverse_Both = 3,
}

/// <summary>
/// Fills a grid of copies of one template (or of a list of templates) under itself, laid out by column
/// and row offsets with optional bends and random jitter. The copy at list index k is the cell in column
/// k mod ColumnCount and row k div ColumnCount.
/// </summary>
public partial class AdvancedObjectSpawner : Behaviour
{
    public enum _SpawningSystem
    {
        Instantiate = 0,
        PoolSpawn = 1,
    }

    /// <summary>
    /// Must resolve to an object while playing, even when copies come from the list overload of
    /// Spawn, because Init looks for its PoolObject.
    /// </summary>
    public AssetManagerRef _elementPrefab;

    // Authoring state: carried, unused at run time.
    public AssetManagerRef _lastElementPrefab;

    public bool _autoSpawnInGame = true;

    [SerializeField]
    private _BasicSettings _basicSettings = new();

    public AdvancedObjectHierarchySortSetting _hierarchySortingOrder;

    public bool _useAdvancedDeforms;

    [SerializeField]
    private _AdvancedDeforms _advancedDeforms = new();

    /// <summary>
    /// Init overwrites the stored value, so setting it beforehand has no effect. The list overload
    /// ignores it and decides per template.
    /// </summary>
    public _SpawningSystem _spawningSystem;

    [NonSerialized]
    private readonly Random randf = new(Environment.TickCount);

    /// <summary>
    /// Entries whose host has died stay in place so that the others keep their cells; DespawnAll is
    /// what empties the list.
    /// </summary>
    [NonSerialized]
    private readonly List<(GameObject host, ArrayElementProperties props)> _children = [];

    [NonSerialized]
    private bool _hasInit;

    public _BasicSettings BasicSettings
    {
        get => _basicSettings;
        set => _basicSettings = value ?? new _BasicSettings();
    }

    public _AdvancedDeforms AdvancedDeforms
    {
        get => _advancedDeforms;
        set => _advancedDeforms = value ?? new _AdvancedDeforms();
    }

    public bool UsingAdvancedDeforms() => _useAdvancedDeforms;

    /// <summary>
    /// Read live, so changing the count remaps existing copies: index 4 is column 1, row 1 with
    /// three columns, but column 0, row 2 with two.
    /// </summary>
    private int C => _basicSettings.ColumnCount;

    private int R => _basicSettings.RowCount;

    protected override void Start() => Init();

    public void Init()
    {
        if (_hasInit)
        {
            return;
        }
        _hasInit = true;
        var template = AssetManager.instance.Get<GameObject>(_elementPrefab)!;
        var playing = !Util.IsEditing();
        _spawningSystem = playing && template.GetComponent<PoolObject>() is not null ? _SpawningSystem.PoolSpawn : _SpawningSystem.Instantiate;
        if (playing && _autoSpawnInGame)
        {
            _Spawn(_elementPrefab);
        }
    }

    public void Spawn(bool clearExisting_)
    {
        Init();
        if (clearExisting_)
        {
            // Follows Init because, on a first call with _autoSpawnInGame on, Init has just filled
            // a grid that would otherwise remain beside the new one.
            DespawnAll();
        }
        _Spawn(_elementPrefab);
    }

    public void Spawn(IList<AssetManagerRef> elementTemplates_, bool clearExisting_)
    {
        ArgumentNullException.ThrowIfNull(elementTemplates_);
        Init();
        if (clearExisting_)
        {
            DespawnAll();
        }
        _Spawn(elementTemplates_);
    }

    public void DespawnAll()
    {
        // Running Init here also means a later Start will not auto-spawn into the grid just
        // cleared.
        Init();
        foreach (var (host, _) in _children)
        {
            if (!EngineObject.IsAlive(host))
            {
                continue;
            }
            if (host.GetComponent<PoolObject>() is { } po)
            {
                po.Despawn(false, true, true);
            }
            else
            {
                Destroy(host);
            }
        }
        _children.Clear();
    }

    /// <summary>Every copy's T (none where absent), in list order; spawns the grid first when it is empty.</summary>
    public List<T?> GetElementsAsArray<T>() where T : class
    {
        Init();
        // The list stays empty after this spawn if either count is zero or less, and the result is
        // then empty too.
        if (_children.Count == 0)
        {
            Spawn(true);
        }
        var list = new List<T?>(_children.Count);
        foreach (var (host, _) in _children)
        {
            list.Add(EngineObject.IsAlive(host) ? host.GetComponent<T>() : null);
        }
        return list;
    }

    /// <summary>
    /// One list per column; list c holds the T of rows 0 up, taken from list index c + r × ColumnCount,
    /// the same cell assignment the layouts use (so non-square grids come out right).
    /// </summary>
    public List<List<T?>> GetElementsAsGrid<T>() where T : class
    {
        Init();
        if (_children.Count == 0)
        {
            Spawn(true);
        }
        var columns = new List<List<T?>>(Math.Max(C, 0));
        for (var c = 0; c < C; c++)
        {
            var column = new List<T?>(Math.Max(R, 0));
            for (var r = 0; r < R; r++)
            {
                var k = c + (r * C);
                // Cells past the end of the list yield null, so each column keeps R items. With 3
                // columns and 2 rows, column 1 reads indices 1 and 4.
                var host = k < _children.Count ? _children[k].host : null;
                column.Add(EngineObject.IsAlive(host) ? host.GetComponent<T>() : null);
            }
            columns.Add(column);
        }
        return columns;
    }

    /// <summary>
    /// Leaves out an axis that has a single cell: column 2, row 1 of a 3 × 2 grid gives [2][1],
    /// column 2 of a 3 × 1 grid gives [2], and a 1 × 1 grid gives an empty string.
    /// </summary>
    public string _GetArraySuffix(int col, int row)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        if (C > 1 && R > 1)
        {
            return "[" + col.ToString(ci) + "][" + row.ToString(ci) + "]";
        }
        if (C > 1)
        {
            return "[" + col.ToString(ci) + "]";
        }
        return R > 1 ? "[" + row.ToString(ci) + "]" : string.Empty;
    }

    private void _Spawn(AssetManagerRef template_)
    {
        // Each count is clamped before multiplying; otherwise -2 and -3 would ask for 6 copies.
        var n = Math.Max(C, 0) * Math.Max(R, 0);
        if (_spawningSystem == _SpawningSystem.Instantiate)
        {
            var template = AssetManager.instance.Get<GameObject>(template_)!;
            for (var i = 0; i < n; i++)
            {
                Append(Templates.Instantiate(template));
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                Append(PoolSpawn(template_));
            }
        }
        _RefreshChildren();
    }

    private void _Spawn(IList<AssetManagerRef> templates)
    {
        var n = Math.Max(C, 0) * Math.Max(R, 0);
        // Without this exit an empty list would make the index below -1. With no cells to fill,
        // the method goes on to the refresh.
        if (templates.Count == 0 && n > 0)
        {
            return;
        }
        for (var i = 0; i < n; i++)
        {
            // The last template repeats when the list runs short: 3 templates and 5 cells use
            // entries 0, 1, 2, 2, 2.
            var asset = templates[Math.Min(i, templates.Count - 1)];
            var template = AssetManager.instance.Get<GameObject>(asset)!;
            Append(template.GetComponent<PoolObject>() is not null ? PoolSpawn(asset) : Templates.Instantiate(template));
        }
        _RefreshChildren();
    }

    private static GameObject? PoolSpawn(AssetManagerRef asset) =>
        PoolObject.Spawn(asset, Vector3.Zero, Quaternion.Identity, null, null, null).GetPoolObject<PoolObject>()?.GameObject;

    /// <summary>
    /// A null host is dropped without leaving a gap, so later copies move up one cell. The default
    /// properties are all zero, scale included, until the refresh that ends _Spawn.
    /// </summary>
    private void Append(GameObject? host)
    {
        if (host is null)
        {
            return;
        }
        _children.Add((host, default));
        host.Transform.SetParent(Transform, false);
    }

    /// <summary>
    /// Sorting has to come last, because the simple layout itself moves each copy to the end. With
    /// deforms on and nonzero noise ranges, each call draws new noise, so copies shift even if no
    /// setting changed.
    /// </summary>
    public void _RefreshChildren()
    {
        if (_useAdvancedDeforms)
        {
            _RefreshChildren_Advanced();
        }
        else
        {
            _RefreshChildren_Simple();
        }
        if (_children.Count > 0)
        {
            SortHierarchy();
        }
    }

    /// <summary>
    /// Each ToLast puts a copy after the earlier ones, so call order becomes sibling order. A 2 × 2
    /// grid ends up as indices 3, 2, 1, 0 for Normal, 1, 3, 0, 2 for Reverse_Column, 2, 0, 3, 1 for
    /// Reverse_Row and 3, 1, 2, 0 for Reverse_Both.
    /// </summary>
    private void SortHierarchy()
    {
        switch (_hierarchySortingOrder)
        {
            case AdvancedObjectHierarchySortSetting.Normal:
                for (var k = _children.Count - 1; k >= 0; k--)
                {
                    ToLast(k);
                }
                break;
            case AdvancedObjectHierarchySortSetting.Reverse_Column:
                for (var c = C - 1; c >= 0; c--)
                {
                    for (var r = 0; r < R; r++)
                    {
                        ToLast(c + (r * C));
                    }
                }
                break;
            case AdvancedObjectHierarchySortSetting.Reverse_Row:
                for (var c = 0; c < C; c++)
                {
                    for (var r = R - 1; r >= 0; r--)
                    {
                        ToLast(c + (r * C));
                    }
                }
                break;
            case AdvancedObjectHierarchySortSetting.Reverse_Both:
                for (var c = C - 1; c >= 0; c--)
                {
                    for (var r = R - 1; r >= 0; r--)
                    {
                        ToLast(c + (r * C));
                    }
                }
                break;
        }
    }

    private void ToLast(int k)
    {
        if (k >= 0 && k < _children.Count && EngineObject.IsAlive(_children[k].host))
        {
            _children[k].host.Transform.SetAsLastSibling();
        }
    }

    private void _RefreshChildren_Simple()
    {
        if (_children.Count == 0)
        {
            return;
        }
        var s = _basicSettings;
        for (var c = 0; c < C; c++)
        {
            for (var r = 0; r < R; r++)
            {
                var k = c + (r * C);
                if (k >= _children.Count)
                {
                    continue;
                }
                // Both offsets count as full vectors: column 2, row 1 with offsets (2, 0, 0) and
                // (0, 3, 0) lands at (4, 3, 0).
                var pos = (c * s.ColumnOffset) + (r * s.RowOffset);
                _children[k] = (_children[k].host, new ArrayElementProperties(pos, s.ElementScale, s.ElementRotation));
            }
        }
        foreach (var (host, props) in _children)
        {
            if (!EngineObject.IsAlive(host))
            {
                continue;
            }
            var t = host.Transform;
            t.SetAsLastSibling();
            t.LocalEulerAngles = s.ElementRotation;
            t.LocalScale = s.ElementScale;
            t.LocalPosition = props.finalPosition;
        }
    }

    private void _RefreshChildren_Advanced()
    {
        if (_children.Count == 0)
        {
            return;
        }
        const float d = 0.017453292f;
        const float quarter = 1.5707964f;
        var s = _basicSettings;
        var a = _advancedDeforms;
        var w = Vector3.Zero;
        for (var c = 0; c < C; c++)
        {
            // Column origin, computed afresh from c; of ColumnOffset just X counts. With zero
            // angles it is (c × X, 0, 0), and an ArrayAngle of 90 turns the line onto Y. By now w
            // equals c × ColumnWaveAngle.
            var point = c * s.ColumnOffset.X * new Vector3(
                MathF.Cos((w.X + a.ArrayAngle) * d),
                MathF.Sin((w.Y + a.ArrayAngle) * d),
                MathF.Sin(w.Z * d));
            var v = Vector3.Zero;
            for (var r = 0; r < R; r++)
            {
                var k = c + (r * C);
                if (k < _children.Count)
                {
                    var props = new ArrayElementProperties(point, s.ElementScale, s.ElementRotation)
                        .RerollAll(randf, a.ElementPositionNoise, a.ElementRotationNoise, a.ElementScaleNoise);
                    _children[k] = (_children[k].host, props);
                }
                // Steps to the next row at 90 degrees to the array direction, with RowOffset.Y as
                // length: (0, Y, 0) for zero angles, (-Y, 0, 0) if ShearAngle is 90. The steps
                // accumulate, so a row wave curves the line: the step to row 1 uses v = 0, the
                // step to row 2 one RowWaveAngle.
                point += s.RowOffset.Y * new Vector3(
                    MathF.Cos(((v.X + a.ArrayAngle + a.ShearAngle) * d) + quarter),
                    MathF.Sin(((v.Y + a.ArrayAngle + a.ShearAngle) * d) + quarter),
                    MathF.Sin(v.Z * d));
                v += a.RowWaveAngle;
            }
            w += a.ColumnWaveAngle;
        }
        foreach (var (host, props) in _children)
        {
            if (!EngineObject.IsAlive(host))
            {
                continue;
            }
            var t = host.Transform;
            // Cleared first because Rotate turns from the present orientation; repeated refreshes
            // would otherwise add up.
            t.LocalEulerAngles = Vector3.Zero;
            t.Rotate(props.finalRotation, true);
            t.LocalScale = props.finalScale;
            t.LocalPosition = props.finalPosition;
        }
    }
}
