using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Kiln.Util.Data;

/// <summary>
/// A map from text keys to values of any type with typed reads that convert the stored value.
/// <typeparamref name="TSelf"/> is the concrete class, which a nested map is read back as.
/// The untyped <see cref="Set(string, object?)"/> is the one overridable write: the indexers and the
/// copying constructors go through it; <c>Set&lt;T&gt;</c>, <c>Add</c>, <c>Remove</c> and
/// <c>Clear</c> write the underlying map directly.
/// </summary>
[SuppressMessage("Naming", "CA1710:Identifiers should have correct suffix", Justification = "The name is the game's own.")]
public abstract class DictionaryData<TSelf> : IDictionary<string, object?>, IDictionary
    where TSelf : DictionaryData<TSelf>, new()
{
    private Dictionary<string, object?> _data;

    protected DictionaryData() => _data = [];

    protected DictionaryData(int capacity) => _data = new Dictionary<string, object?>(capacity);

    protected DictionaryData(IDictionary<string, object?> db)
    {
        _data = [];
        foreach (KeyValuePair<string, object?> pair in db)
        {
            Set(pair.Key, pair.Value);
        }
    }

    /// <summary>Pairs of a text key and its value; a pair whose key is no text is skipped, an odd last value ignored.</summary>
    protected DictionaryData(IList<object?> paras)
    {
        _data = new Dictionary<string, object?>(paras.Count / 2);
        for (int i = 0; i + 1 < paras.Count; i += 2)
        {
            if (paras[i] is string key)
            {
                Set(key, paras[i + 1]);
            }
        }
    }

    /// <summary>The underlying map itself, not a copy; setting it makes this object work on the new map.</summary>
    public Dictionary<string, object?> Data
    {
        get => _data;
        set => _data = value;
    }

    public static implicit operator Dictionary<string, object?>(DictionaryData<TSelf> db) => db._data;

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    object? IDictionary.this[object key]
    {
        get => Get((string)key);
        set => Set((string)key, value);
    }

    public int Count => _data.Count;

    public ICollection<string> Keys => _data.Keys;

    public ICollection<object?> Values => _data.Values;

    public bool IsReadOnly => ((IDictionary)_data).IsReadOnly;

    public bool IsFixedSize => ((IDictionary)_data).IsFixedSize;

    public bool IsSynchronized => ((ICollection)_data).IsSynchronized;

    public object SyncRoot => ((ICollection)_data).SyncRoot;

    ICollection IDictionary.Keys => ((IDictionary)_data).Keys;

    ICollection IDictionary.Values => ((IDictionary)_data).Values;

    /// <summary>The stored value, or null for a missing key.</summary>
    public object? Get(string key) => _data.GetValueOrDefault(key);

    /// <summary>
    /// The stored value converted to <typeparamref name="T"/>: a missing or null value gives the
    /// default; enumerations parse texts; float takes int and double; arrays are copied element by
    /// element; a nested map comes back as a new <typeparamref name="TSelf"/>. Anything else must
    /// already be a <typeparamref name="T"/>, or the read throws <see cref="InvalidCastException"/>.
    /// </summary>
    public T Get<T>(string key)
    {
        object? value = Get(key);
        if (value is null)
        {
            return default!;
        }
        Type type = typeof(T);
        if (type.IsEnum)
        {
            return (T)ToEnum(type, value);
        }
        if (type == typeof(float))
        {
            return value switch
            {
                float f => (T)(object)f,
                int i => (T)(object)(float)i,
                double d => (T)(object)(float)d,
                _ => throw CastFailure(value, type),
            };
        }
        if (type.IsArray)
        {
            return (T)(object)ToArray(type, value);
        }
        if (value is Dictionary<string, object?> map)
        {
            value = Wrap(map);
        }
        return value is T typed ? typed : throw CastFailure(value, type);
    }

    /// <summary>
    /// False with the default for a missing or null value; true with the value when it already is a
    /// <typeparamref name="T"/>; any other value throws <see cref="InvalidCastException"/>.
    /// </summary>
    public bool TryGet<T>(string key, out T value)
    {
        object? stored = Get(key);
        if (stored is null)
        {
            value = default!;
            return false;
        }
        value = stored is T typed ? typed : throw CastFailure(stored, typeof(T));
        return true;
    }

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out object? value) => TryGet(key, out value);

    public void Set<T>(string key, T value) => _data[key] = value;

    /// <summary>Stores the value under the key, replacing any value there.</summary>
    public virtual void Set(string key, object? value) => _data[key] = value;

    /// <summary>Stores the value, replacing an existing key rather than refusing it.</summary>
    public void Add<T>(string key, T value) => _data[key] = value;

    void IDictionary<string, object?>.Add(string key, object? value) => _data[key] = value;

    public void Add(KeyValuePair<string, object?> item) => _data[item.Key] = item.Value;

    void IDictionary.Add(object key, object? value) => _data[(string)key] = value;

    public bool ContainsKey(string key) => _data.ContainsKey(key);

    bool IDictionary.Contains(object key) => ((IDictionary)_data).Contains(key);

    /// <summary>True when the pair's key is present; the value is not compared.</summary>
    public bool Contains(KeyValuePair<string, object?> item) => _data.ContainsKey(item.Key);

    public bool Remove(string key) => _data.Remove(key);

    /// <summary>Removes the pair's key; the value is not compared.</summary>
    public bool Remove(KeyValuePair<string, object?> item) => _data.Remove(item.Key);

    void IDictionary.Remove(object key) => ((IDictionary)_data).Remove(key);

    public void Clear() => _data.Clear();

    public void CopyTo(KeyValuePair<string, object?>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<string, object?>>)_data).CopyTo(array, arrayIndex);

    void ICollection.CopyTo(Array array, int index) => ((ICollection)_data).CopyTo(array, index);

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _data.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _data.GetEnumerator();

    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)_data).GetEnumerator();

    private static TSelf Wrap(Dictionary<string, object?> map)
    {
        var copy = new TSelf();
        foreach (KeyValuePair<string, object?> pair in map)
        {
            copy.Set(pair.Key, pair.Value);
        }
        return copy;
    }

    private static object ToEnum(Type type, object value)
    {
        if (value is string text)
        {
            return Enum.Parse(type, text, false);
        }
        if (type.IsInstanceOfType(value) || value.GetType() == Enum.GetUnderlyingType(type))
        {
            return Enum.ToObject(type, value);
        }
        throw CastFailure(value, type);
    }

    private static Array ToArray(Type type, object value)
    {
        if (type.IsInstanceOfType(value))
        {
            return (Array)value;
        }
        if (value is not Array source)
        {
            throw CastFailure(value, type);
        }
        Type elementType = type.GetElementType()!;
        Array result = Array.CreateInstance(elementType, source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            object? element = source.GetValue(i);
            bool fits = element is null ? !elementType.IsValueType : elementType.IsInstanceOfType(element);
            if (!fits)
            {
                throw CastFailure(element, elementType);
            }
            result.SetValue(element, i);
        }
        return result;
    }

    private static InvalidCastException CastFailure(object? value, Type type) =>
        new($"cannot read a value of type {value?.GetType().Name ?? "null"} as {type.Name}");
}
