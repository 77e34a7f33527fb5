using System.Diagnostics.CodeAnalysis;
using Olvane.Core.UI.Internal;

namespace Olvane.Core.UI;

/// <summary>Console commands by exact name, enumerated in registration order; registering a name again replaces it in its place.</summary>
public sealed class ConsoleFunctionMap
{
    private readonly List<string> _order = [];
    private readonly Dictionary<string, DebugMenuConsoleFunction> _byName = new(StringComparer.Ordinal);

    public int Count => _order.Count;

    public DebugMenuConsoleFunction this[string name_]
    {
        get => _byName[name_];
        set
        {
            ArgumentNullException.ThrowIfNull(name_);
            ArgumentNullException.ThrowIfNull(value);
            if (!_byName.ContainsKey(name_))
            {
                _order.Add(name_);
            }
            _byName[name_] = value;
        }
    }

    public bool TryGetValue(string name_, [MaybeNullWhen(false)] out DebugMenuConsoleFunction function_) => _byName.TryGetValue(name_, out function_);

    public bool ContainsKey(string name_) => _byName.ContainsKey(name_);

    /// <summary>The name registered at a position, in registration order.</summary>
    public string NameAt(int index_) => _order[index_];

    public IReadOnlyList<string> Names => _order;
}
