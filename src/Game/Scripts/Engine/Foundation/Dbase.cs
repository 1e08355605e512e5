using Kiln.Util.Data;

/// <summary>
/// A map from text keys to values of any type, with typed reads that convert the stored value
/// (<see cref="DictionaryData{TSelf}.Get{T}(string)"/>); a nested map reads back as a new <see cref="Dbase"/>.
/// </summary>
public class Dbase : DictionaryData<Dbase>
{
    public Dbase()
    {
    }

    public Dbase(int capacity)
        : base(capacity)
    {
    }

    /// <summary>A copy of <paramref name="db"/>'s entries, each stored through <see cref="DictionaryData{TSelf}.Set(string, object?)"/>.</summary>
    public Dbase(IDictionary<string, object?> db)
        : base(db)
    {
    }

    public Dbase(Dbase db)
        : base(db)
    {
    }

    /// <summary>Key and value pairs; a pair whose key is no text is skipped and an odd last value ignored.</summary>
    public Dbase(params object?[] paras)
        : base(paras)
    {
    }

    public Dbase(IList<object?> paras)
        : base(paras)
    {
    }
}
