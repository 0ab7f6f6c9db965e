using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Values made once per type or member, thread-safe, that never keep a collectible assembly (hot-fix code) loaded:
/// the entry of a collectible type or member is held as long as that type or member lives, and goes when its
/// assembly unloads. Entries of other types are kept for the process.
/// </summary>
public sealed class MemberCache<TKey, TValue>
    where TKey : MemberInfo
    where TValue : class
{
    private readonly ConcurrentDictionary<TKey, TValue> _lasting = new();
    private readonly ConditionalWeakTable<TKey, TValue> _collectible = new();
    private readonly Func<TKey, TValue> _make;
    private readonly ConditionalWeakTable<TKey, TValue>.CreateValueCallback _makeCollectible;

    /// <summary>A cache whose values <paramref name="make"/> makes; it may run more than once for a key in a race.</summary>
    public MemberCache(Func<TKey, TValue> make)
    {
        _make = make;
        _makeCollectible = key => make(key);
    }

    /// <summary>The value of <paramref name="key"/>, made on first use.</summary>
    public TValue Get(TKey key) =>
        key.IsCollectible ? _collectible.GetValue(key, _makeCollectible) : _lasting.GetOrAdd(key, _make);
}
