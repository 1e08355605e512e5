using System.Globalization;
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>
    /// The two-way table of host objects handed to the scripts: ids 1 to 1023 name type objects, ids from 1024
    /// name live objects, handed out in increasing order and never reused. Objects are keyed by identity.
    /// </summary>
    public sealed class HandleTable
    {
        internal const long FirstObjectId = 1024;

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
        long autoIncrementId = FirstObjectId;
        readonly Dictionary<long, object> table = new(2048);
        readonly Dictionary<object, long> revertTable = new(2048, new CompareObject());
#pragma warning restore IDE1006

        // Every binding call resolves its receiver and its arguments' type words here: type ids read from an
        // array, and the object looked up last is answered without hashing (calls come in runs on one object).
        readonly object?[] _typeObjects = new object?[FirstObjectId];
        readonly Type?[] _types = new Type?[FirstObjectId];
        long _lastKey;
        object? _lastObject;

        /// <summary>Holds <paramref name="obj"/> under <paramref name="id"/>, overwriting entries under the same keys.</summary>
        public void HoldObject(object obj, long id)
        {
            revertTable[obj] = id;
            table[id] = obj;
            if (id is > 0 and < FirstObjectId)
            {
                _typeObjects[id] = obj;
                _types[id] = obj as Type;
            }
            if (id == _lastKey)
            {
                _lastObject = obj;
            }
        }

        /// <summary>Holds <paramref name="obj"/> under a new id, even when it is already held.</summary>
        public long HoldObject(object obj)
        {
            long id = autoIncrementId++;
            HoldObject(obj, id);
            return id;
        }

        public long GetRefId(object obj) => revertTable.TryGetValue(obj, out long id) ? id : -1;

        /// <summary>
        /// The class id a type is registered under; −1 when it has none. A type object that a script was handed as
        /// a value (an unregistered type) is held under an object id, which names no class.
        /// </summary>
        public long GetClassId(Type type) => revertTable.TryGetValue(type, out long id) && id < FirstObjectId ? id : -1;

        public long GetOrAddRefId(object obj) => revertTable.TryGetValue(obj, out long id) ? id : HoldObject(obj);

        /// <summary>The object held under <paramref name="key"/>; null for 0; an unknown id raises.</summary>
        public object? GetObject(long key)
        {
            if (key == 0)
            {
                return null;
            }
            if (key == _lastKey)
            {
                return _lastObject;
            }
            if ((ulong)key < FirstObjectId && _typeObjects[key] is { } type)
            {
                return type;
            }
            if (table.TryGetValue(key, out object? obj))
            {
                _lastKey = key;
                _lastObject = obj;
                return obj;
            }
            throw new ToQnRuntimeException(
                QnRuntimeException.NameOf(ToQnErrorCode.ILLEGAL_OBJECT_ID) + "  " + key.ToString(CultureInfo.InvariantCulture));
        }

        internal bool TryGetObject(long key, out object? obj) => table.TryGetValue(key, out obj);

        /// <summary>The type held under type id <paramref name="id"/> (1 to 1023), or null when none is.</summary>
        internal Type? TypeAt(long id) => (ulong)id < FirstObjectId ? _types[id] : null;

        internal void FreeReverse(object? obj)
        {
            if (obj != null)
            {
                revertTable.Remove(obj);
            }
        }

        /// <summary>
        /// Forgets the object held under <paramref name="key"/>; an id not held changes nothing. Type ids stay:
        /// a type object pushed as a value carries its type id as its handle, and the library frees that too.
        /// The reverse entry goes only when it still names this id (an object kept twice answers its newer id).
        /// </summary>
        public void FreeObject(long key)
        {
            if (key < FirstObjectId || !table.Remove(key, out object? obj))
            {
                return;
            }
            if (key == _lastKey)
            {
                _lastKey = 0;
                _lastObject = null;
            }
            if (revertTable.TryGetValue(obj, out long id) && id == key)
            {
                revertTable.Remove(obj);
            }
        }
    }
}
