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

        /// <summary>Holds <paramref name="obj"/> under <paramref name="id"/>, overwriting entries under the same keys.</summary>
        public void HoldObject(object obj, long id)
        {
            revertTable[obj] = id;
            table[id] = obj;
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
            if (table.TryGetValue(key, out object? obj))
            {
                return obj;
            }
            throw new ToQnRuntimeException(
                QnRuntimeException.NameOf(ToQnErrorCode.ILLEGAL_OBJECT_ID) + "  " + key.ToString(CultureInfo.InvariantCulture));
        }

        internal bool TryGetObject(long key, out object? obj) => table.TryGetValue(key, out obj);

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
            if (revertTable.TryGetValue(obj, out long id) && id == key)
            {
                revertTable.Remove(obj);
            }
        }
    }
}
